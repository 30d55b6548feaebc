using System.Numerics;
using Quillmere.Engine.Rendering;
using static Quillmere.Engine.Tests.Rendering.RenderFixture;

namespace Quillmere.Engine.Tests.Rendering;

public class LineRendererTests
{
    static LineRenderer Line(params Vector2[] points)
    {
        var lr = Add<LineRenderer>("line");
        lr.SetPositions(points);
        return lr;
    }

    static readonly Vector2[] Elbow = { new(0, 0), new(2, 0), new(2, 2) };
    static readonly Vector2[] Square = { new(0, 0), new(2, 0), new(2, 2), new(0, 2) };

    // points, loop, corner vertices, cap vertices, vertices, indices
    public static TheoryData<string, bool, int, int, int, int> Shapes => new()
    {
        { "elbow", false, 0, 0, 6, 12 },            // two per point, two triangles per segment
        { "square", true, 0, 0, 10, 24 },           // a loop repeats its first point
        { "elbow", false, 2, 0, 2 + 5 + 2, 12 + 9 },  // one rounded bend: inner + 4 on the arc; a 3-triangle fan
        { "elbow", false, 0, 3, 6 + 2 * 4, 12 + 2 * 12 }, // a centre and 3 arc points per cap, 4 triangles each
        { "square", true, 1, 5, 5 * 4, 24 + 4 * 6 }, // every joint rounded (the seam's fan once); loops have no caps
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Joins_and_caps_decide_the_vertex_count(string shape, bool loop, int corners, int caps, int vertices, int indices)
    {
        using var fx = new RenderFixture();
        var lr = Line(shape == "elbow" ? Elbow : Square);
        lr.loop = loop;
        lr.numCornerVertices = corners;
        lr.numCapVertices = caps;
        lr.widthMultiplier = 0.2f;
        var list = fx.Collect();
        Assert.Equal(vertices, list.VertexCount);
        Assert.Equal(indices, list.IndexCount);
        foreach (int i in list.Indices) Assert.InRange(i, 0, list.VertexCount - 1);
    }

    [Fact]
    public void Rounded_bends_and_caps_lie_on_circles_of_the_half_width_outside_the_line()
    {
        using var fx = new RenderFixture();
        var lr = Line(Elbow);
        lr.widthMultiplier = 0.2f;
        lr.numCornerVertices = 2;
        lr.numCapVertices = 3;
        var v = fx.Collect().Vertices;
        // Start: left, right, cap centre, 3 cap points behind (x < 0).
        Near(new Vector2(0, 0), v[2].Position);
        for (int i = 3; i < 6; i++)
        {
            Assert.Equal(0.1f, Vector2.Distance(v[i].Position, Vector2.Zero), 4);
            Assert.True(v[i].Position.X < 0);
        }
        // The bend turns left, so the inner vertex is on the left and the arc sweeps round the outside corner.
        Near(new Vector2(1.9f, 0.1f), v[6].Position);
        for (int i = 7; i < 11; i++)
        {
            Assert.Equal(0.1f, Vector2.Distance(v[i].Position, new Vector2(2, 0)), 4);
            Assert.True(v[i].Position.X >= 2f - 1e-4f && v[i].Position.Y <= 1e-4f);
        }
        // End cap beyond the last point (y > 2).
        for (int i = 14; i < 17; i++) Assert.True(v[i].Position.Y > 2f);
    }

    [Fact]
    public void Width_curve_and_gradient_run_from_the_first_point_to_the_last()
    {
        using var fx = new RenderFixture();
        var lr = Line(new(0, 0), new(5, 0), new(10, 0));
        lr.widthMultiplier = 2f;
        lr.widthCurve = Curve.Linear(0, 0.5f, 1, 0f);
        lr.colorGradient.SetKeys(
            new[] { new GradientColorKey(Color.Red, 0), new GradientColorKey(Color.Blue, 1) },
            new[] { new GradientAlphaKey(1, 0), new GradientAlphaKey(0.5f, 0.5f), new GradientAlphaKey(0, 1) });
        var v = fx.Collect().Vertices;
        Assert.Equal(6, v.Length);
        Near(new Vector2(0, 0.5f), v[0].Position);   // half of 2 x 0.5 to the left
        Near(new Vector2(0, -0.5f), v[1].Position);
        Near(new Vector2(5, 0.25f), v[2].Position);
        Near(new Vector2(10, 0), v[4].Position);      // width 0 at the tail
        Near(Color.Red, v[0].Color);
        Near(new Color(0.5f, 0, 0.5f, 0.5f), v[2].Color);
        Near(new Color(0, 0, 1, 0), v[5].Color);
        // Stretched texture: u runs 0 to 1, v is 1 on the left and 0 on the right.
        Near(new Vector2(0, 1), v[0].Uv);
        Near(new Vector2(1, 0), v[5].Uv);
    }

    [Fact]
    public void Loop_closes_on_the_first_point_with_the_end_colour()
    {
        using var fx = new RenderFixture();
        var lr = Line(Square);
        lr.loop = true;
        lr.widthMultiplier = 0.2f;
        lr.StartColor = Color.Green;
        lr.EndColor = Color.Red;
        var v = fx.Collect().Vertices;
        Near(v[0].Position, v[8].Position);
        Near(v[1].Position, v[9].Position);
        // A mitred square corner: the outer edge sits at (-0.1, -0.1).
        Near(new Vector2(0.1f, 0.1f), v[0].Position);
        Near(new Vector2(-0.1f, -0.1f), v[1].Position);
        Near(Color.Green, v[0].Color);
        Near(Color.Red, v[9].Color);
    }

    [Fact]
    public void Tiled_texture_follows_world_length_through_the_material_scale_and_offset()
    {
        using var fx = new RenderFixture();
        var lr = Line(new(0, 0), new(1.1f, 0), new(1.1f, 1.1f));
        var mat = new Material("Quillmere/InkBoil") { MainTexture = SolidTexture(32, 4, WrapMode.Repeat), TextureScale = new Vector2(1f / 0.55f, 1f) };
        mat.TextureOffset = new Vector2(-0.6f, 0);
        lr.material = mat;
        lr.textureMode = LineTextureMode.Tile;
        var list = fx.Collect();
        Assert.Same(mat.MainTexture, list.Commands[0].Texture);
        var v = list.Vertices;
        Assert.Equal(-0.6f, v[0].Uv.X, 4);
        Assert.Equal(2f - 0.6f, v[2].Uv.X, 4);   // 1.1 units = two dash periods
        Assert.Equal(4f - 0.6f, v[4].Uv.X, 4);
    }

    [Fact]
    public void Local_space_points_follow_the_object_and_degenerate_lines_draw_nothing()
    {
        using var fx = new RenderFixture();
        var lr = Line(new(0, 0), new(1, 0));
        lr.useWorldSpace = false;
        lr.Transform.Position = new Vector3(5, 5, 0);
        lr.Transform.LocalRotation = 90f;
        lr.widthMultiplier = 0.5f;
        var v = fx.Collect().Vertices;
        Near(new Vector2(5 - 0.25f, 5), v[0].Position); // left of a line pointing up is -x
        Near(new Vector2(5, 6), (v[2].Position + v[3].Position) / 2);

        lr.SetPositions(new[] { new Vector2(1, 1), new Vector2(1, 1) });
        Assert.Equal(0, fx.Collect().VertexCount);
        lr.PositionCount = 1;
        Assert.Equal(0, fx.Collect().VertexCount);
        lr.SetPositions(new[] { new Vector2(0, 0), new Vector2(float.NaN, 0), new Vector2(1, 0) });
        Assert.Equal(4, fx.Collect().VertexCount);
    }

    [Fact]
    public void Copies_of_a_line_do_not_share_colour_changes()
    {
        using var fx = new RenderFixture();
        var a = Line(new(0, 0), new(1, 0));
        a.StartColor = Color.Red;
        var copy = SceneObject.Instantiate(a.SceneObject).GetComponent<LineRenderer>()!;
        copy.StartColor = Color.Blue;
        Near(Color.Red, a.StartColor);
        Near(Color.Blue, copy.StartColor);
        copy.StartWidth = 3f;
        Assert.Equal(1f, a.StartWidth);
    }
}

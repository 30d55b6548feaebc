/*
 * Checks how trails grow, age, pause and clear, how meshes reach the draw list, and how drawing
 * copes with bad input. Trail tests attach a Mover and compare point counts with elapsed frames at
 * 60 a second. Mesh tests collect and compare vertices, indices and commands. The failure tests
 * collect twice with a LogRecorder open, because a fault that lasts must be logged once, not on
 * each frame.
 */
using System.Numerics;
using Quillmere.Engine.Rendering;
using static Quillmere.Engine.Tests.Rendering.RenderFixture;

namespace Quillmere.Engine.Tests.Rendering;

public class TrailAndMeshTests
{
    sealed class Mover : Component
    {
        public Vector2 velocity;
        /// <summary>
        /// Uses DeltaTime, so the object stands still when TimeScale is 0.
        /// </summary>
        protected internal override void Update() => Transform.Translate(velocity * Time.DeltaTime);
    }

    [Fact]
    public void Trail_grows_behind_a_moving_object_and_falls_away_after_its_time()
    {
        using var fx = new RenderFixture();
        var trail = Add<TrailRenderer>("rocket");
        trail.time = 0.22f;
        trail.minVertexDistance = 0.05f;
        trail.widthCurve = Curve.Linear(0, 0.35f, 1, 0);
        trail.StartColor = new Color(0, 0, 0, 0.7f);
        trail.EndColor = new Color(0, 0, 0, 0);
        var mover = trail.AddComponent<Mover>();
        mover.velocity = new Vector2(6, 0); // 0.1 units a frame

        fx.Step(5);
        // Each 0.1 unit step exceeds the 0.05 minimum distance, so every frame leaves one point.
        Assert.Equal(5, trail.PositionCount);
        fx.Step(5);
        int grown = trail.PositionCount;
        Assert.True(grown >= 10, $"{grown} points");

        var v = fx.Collect().Vertices;
        // Head first: the object itself, 0.35 wide at 0.7 alpha; the tail thin and clear.
        var head = trail.Transform.Position2;
        Assert.Equal(head.X, v[0].Position.X, 4);
        // Vertices 0 and 1 are the two edges of the trail at its head. Motion is along X, so the
        // width shows up purely in Y.
        Assert.Equal(0.35f, MathF.Abs(v[0].Position.Y - v[1].Position.Y), 4);
        Assert.Equal(0.7f, v[0].Color.A, 4);
        Assert.Equal(0f, v[^1].Color.A, 4);
        Assert.True(v[^1].Position.X < head.X - 0.5f);

        // Older points than the time drop off, so a steady trail stops growing.
        fx.Seconds(1f);
        // 0.22 * 60 is about 13 points; the range allows for the head and for rounding at the
        // cut-off.
        Assert.InRange(trail.PositionCount, 12, 15); // 0.22 s at 60 frames

        // Stopped: it shrinks to nothing once its time has passed.
        trail.Emitting = false;
        mover.velocity = Vector2.Zero;
        // 0.25 s is longer than the trail's 0.22 s, so even the newest point has expired.
        fx.Seconds(0.25f);
        Assert.Equal(0, trail.PositionCount);
        Assert.Equal(0, fx.Collect().VertexCount);
    }

    [Fact]
    public void Trail_holds_still_while_game_time_is_stopped_and_clear_empties_it()
    {
        using var fx = new RenderFixture();
        var trail = Add<TrailRenderer>("t");
        trail.time = 0.2f;
        var mover = trail.AddComponent<Mover>();
        mover.velocity = new Vector2(12, 0);
        // Six frames are 0.1 s, within the 0.2 s trail time, so no point has expired before the
        // pause.
        fx.Step(6);
        int n = trail.PositionCount;
        Time.TimeScale = 0f;
        // Five times the trail's lifetime in real time; the points survive only if they age on
        // game time.
        fx.Seconds(1f);
        Assert.Equal(n, trail.PositionCount);
        Time.TimeScale = 1f;
        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
        fx.Step();
        Assert.Equal(1, trail.PositionCount); // starts again where the object is
    }

    [Fact]
    public void Mesh_renderer_passes_its_triangles_through_the_transform_with_colours_and_uvs()
    {
        using var fx = new RenderFixture();
        var sprite = Add<SpriteRenderer>("first");
        sprite.sprite = Sprite.Create(SolidTexture(4, 4)); // puts 4 vertices ahead of the mesh
        // Draws the sprite before the mesh, so the mesh's vertices start at 4 and an index written
        // without that offset would be caught.
        sprite.sortingOrder = -1;

        var mesh = new Mesh("SearchlightCone");
        mesh.SetVertices(new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0), new Vector3(0, 1, 0) });
        mesh.SetColors(new[] { Color.Red, Color.Green, Color.Blue, Color.White });
        mesh.SetUVs(new[] { new Vector2(0, 0), new Vector2(1.2f, 0), new Vector2(1.2f, 1.2f), new Vector2(0, 1.2f) });
        mesh.SetTriangles(new[] { 0, 2, 1, 0, 3, 2 });
        var hatch = SolidTexture(8, 8, WrapMode.Repeat);
        var mr = Add<MeshRenderer>("Searchlight", new Vector2(10, 0));
        mr.mesh = mesh;
        mr.color = new Color(1, 1, 1, 0.5f);
        mr.material = new Material("Quillmere/InkBoil", "SearchlightHatch") { MainTexture = hatch };

        var list = fx.Collect();
        // The two renderers use different textures and materials, so their triangles cannot share
        // a command.
        Assert.Equal(2, list.CommandCount);
        var cmd = list.Commands[1];
        Assert.Same(hatch, cmd.Texture);
        // The mesh indices 0 2 1, 0 3 2 with 4 added to each.
        Assert.Equal(new[] { 4, 6, 5, 4, 7, 6 }, list.Indices.Slice(cmd.FirstIndex, cmd.IndexCount).ToArray());
        var v = list.Vertices;
        // Vertex 6 is mesh vertex 2: (1, 1) moved by (10, 0). Its UV of 1.2 passes through
        // unclamped so that the repeating texture can tile.
        Near(new Vector2(11, 1), v[6].Position);
        Near(new Vector2(1.2f, 1.2f), v[6].Uv);
        // Vertex colour times tint: blue (0, 0, 1, 1) by (1, 1, 1, 0.5).
        Near(new Color(0, 0, 1, 0.5f), v[6].Color);

        // Refilled with fewer colours than vertices: the rest are the tint.
        mesh.SetColors(ReadOnlySpan<Color>.Empty);
        Near(mr.color, fx.Collect().Vertices[6].Color);
    }

    [Fact]
    public void Broken_triangles_are_refused_and_a_shrunk_mesh_is_skipped_with_one_warning()
    {
        using var fx = new RenderFixture();
        var mesh = new Mesh("m");
        mesh.SetVertices(new Vector3[3]);
        // Three vertices allow indices 0 to 2, so 3 is out of range; the next call fails because
        // two indices do not make a whole triangle.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetTriangles(new[] { 0, 1, 3 }));
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles(new[] { 0, 1 }));
        mesh.SetTriangles(new[] { 0, 1, 2 });
        var mr = Add<MeshRenderer>("r");
        mr.mesh = mesh;
        Assert.Equal(3, fx.Collect().VertexCount);

        // Shrinking the vertices is accepted even though the triangles still use vertex 2. The
        // mismatch is found at draw time, where the whole mesh is skipped.
        mesh.SetVertices(new Vector3[2]);
        using var log = new LogRecorder();
        Assert.Equal(0, fx.Collect().VertexCount);
        Assert.Equal(0, fx.Collect().IndexCount);
        // Two collects met the bad mesh, yet only one warning names it.
        Assert.Single(log.Of(LogLevel.Warning), m => m.Contains("'m'"));
    }

    /// <summary>
    /// Fails after it has already reserved space in the draw list, so the collector has something
    /// to undo.
    /// </summary>
    sealed class Broken : Renderer
    {
        protected internal override void Draw(RenderContext context)
        {
            context.List.AllocVertices(3, out _);
            context.List.AllocTriangles(context.View, Texture.White, null, 3);
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void A_renderer_that_throws_leaves_nothing_half_drawn_and_logs_once()
    {
        using var fx = new RenderFixture();
        var sr = Add<SpriteRenderer>("ok");
        sr.sprite = Sprite.Create(SolidTexture(4, 4));
        // Sorted after the good sprite, so the failure happens with valid geometry already in the
        // list that must survive.
        Add<Broken>("broken").sortingOrder = 1;
        using var log = new LogRecorder();
        var list = fx.Collect();
        fx.Collect();
        // Only the sprite's quad is left: 4 vertices and 6 indices, with nothing from the 3
        // vertices reserved before the throw.
        Assert.Equal(4, list.VertexCount);
        Assert.Equal(6, list.IndexCount);
        Assert.Single(log.Of(LogLevel.Error), m => m.Contains("boom"));
    }
}

/*
 * Compares the strip a LineRenderer keeps with a reference built from nothing, and counts rebuilds
 * through StripBuilds. Styled gives a line its points and style, DrawnAndFresh collects a frame
 * and builds the reference with the same style, and SameDrawing compares the two vertex by vertex.
 * StripBuilds has to be read after that collect, since a pending change is built during it. The
 * last test also measures memory allocated on the current thread, so it runs its warm-up frames
 * before it starts counting.
 */
using System.Numerics;
using Quillmere.Engine.Rendering;
using static Quillmere.Engine.Tests.Rendering.RenderFixture;

namespace Quillmere.Engine.Tests.Rendering;

/// <summary>
/// A line's strip is kept between frames: every frame must still draw what a fresh build from the world
/// points would, and only a change of points, shape or style may build it again.
/// </summary>
public class LineStripTests
{
    static readonly Vector2[] Outline = { new(0, 0), new(1.5f, -0.2f), new(2, 1), new(0.8f, 1.8f), new(-0.4f, 1) };

    /// <summary>
    /// Rounded joints, a tiled texture and a two-colour gradient make positions, texture
    /// coordinates and colours each depend on the style. The caps come into play when a test opens
    /// the loop, as loops have none.
    /// </summary>
    static LineRenderer Styled(LineRenderer lr, Material material)
    {
        lr.SetPositions(Outline);
        lr.loop = true;
        lr.numCornerVertices = 3;
        lr.numCapVertices = 2;
        lr.widthMultiplier = 0.15f;
        lr.textureMode = LineTextureMode.Tile;
        lr.material = material;
        lr.colorGradient.SetColors(Color.Red, Color.Blue);
        return lr;
    }

    /// <summary>What the line draws this frame, and what a fresh build of its world points draws.</summary>
    static (DrawVertex[] Drawn, DrawVertex[] Fresh) DrawnAndFresh(RenderFixture fx, LineRenderer lr)
    {
        var list = fx.Collect();
        // Reads the first command, so the line under test must be the first thing drawn.
        var drawn = VerticesOf(list, list.Commands[0]);
        var world = new Vector2[lr.positions.Length];
        // The reference is built after the points are in world space, so the width counts in world
        // units and does not grow with the object. That is why a kept strip can be turned and
        // moved but not scaled.
        var m = lr.useWorldSpace ? Matrix3x2.Identity : lr.Transform.LocalToWorld;
        for (int i = 0; i < world.Length; i++) world[i] = Vector2.Transform(new Vector2(lr.positions[i].X, lr.positions[i].Y), m);
        var fresh = new DrawList();
        var style = new LineStyle
        {
            Loop = lr.loop, WidthMultiplier = lr.widthMultiplier, WidthCurve = lr.widthCurve, Gradient = lr.colorGradient,
            CornerVertices = lr.numCornerVertices, CapVertices = lr.numCapVertices, TextureMode = lr.textureMode,
            TextureScale = lr.textureScale, Material = lr.material, Texture = Texture.White,
        };
        // A new context carries over nothing from the frame just drawn.
        new RenderContext().Lines.Build(fresh, 0, world, style);
        return (drawn, VerticesOf(fresh, fresh.Commands[0]));
    }

    static void SameDrawing(DrawVertex[] expected, DrawVertex[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            // A kept strip that is turned into place rounds differently from one built there, so
            // exact equality would be too strict.
            Near(expected[i].Position, actual[i].Position, 2e-4f);
            Near(expected[i].Uv, actual[i].Uv, 2e-4f);
            Near(expected[i].Color, actual[i].Color);
        }
    }

    // What happens between two frames, and whether the strip must be built again for it.
    public static TheoryData<string, bool> Changes => new()
    {
        { "nothing", false },
        { "the parent turns and moves", false },
        { "the parent scales evenly", true },
        { "the parent stretches one way", true },
        { "a point moves in place in the array", true },
        { "the width", true },
        { "the width curve's keys", true },
        { "the loop", true },
        { "the gradient's colours", false },
        { "the texture crawls", false },
        { "the texture's scale", true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_kept_strip_draws_what_a_fresh_build_would(string change, bool rebuilds)
    {
        using var fx = new RenderFixture();
        var parent = new SceneObject("rock");
        // The parent is already moved, turned and scaled, so even the "nothing" case has to place
        // the strip through a real transform.
        parent.Transform.Position = new Vector3(1, -2, 0);
        parent.Transform.Rotation = 20f;
        parent.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        var material = new Material("Test/Ink") { TextureScale = new Vector2(2f, 1f) };
        var lr = Styled(RenderFixture.Add<LineRenderer>("outline"), material);
        lr.useWorldSpace = false;
        lr.Transform.SetParent(parent.Transform, false);
        fx.Collect();
        // Taken after the first frame has built the strip, so the difference at the end counts the
        // change alone. "nothing" matches no case below.
        int builds = lr.StripBuilds;

        switch (change)
        {
            case "the parent turns and moves": parent.Transform.Rotation = 137f; parent.Transform.Position = new Vector3(-4, 3, 0); break;
            // From 1.5 to 0.7 the points draw closer together while the width stays 0.15, so the
            // old strip has the wrong proportions.
            case "the parent scales evenly": parent.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1); break;
            case "the parent stretches one way": parent.Transform.LocalScale = new Vector3(2f, 0.5f, 1); break;
            // Written straight into the array, with no call that could mark the line as changed:
            // the line has to notice the new value itself.
            case "a point moves in place in the array": lr.positions[2] = new Vector3(2.5f, 1.2f, 0); break;
            case "the width": lr.widthMultiplier = 0.3f; break;
            // The curve object stays the same and its keys change, so comparing references would
            // miss this.
            case "the width curve's keys": lr.widthCurve.SetKeys(new[] { new CurveKey(0f, 1f), new CurveKey(1f, 0.2f) }); break;
            case "the loop": lr.loop = false; break;
            // No rebuild is expected, yet the drawn colours must match the reference, so colours
            // have to be applied to the kept strip.
            case "the gradient's colours": lr.colorGradient.SetColors(Color.Green, Color.White.WithAlpha(0.5f)); break;
            // An offset shifts the texture coordinates by the same amount along the whole line,
            // which needs no new strip.
            case "the texture crawls": material.TextureOffset = new Vector2(-0.35f, 0.1f); break;
            case "the texture's scale": material.TextureScale = new Vector2(0.5f, 1f); break;
        }
        var (drawn, fresh) = DrawnAndFresh(fx, lr);
        SameDrawing(fresh, drawn);
        Assert.Equal(builds + (rebuilds ? 1 : 0), lr.StripBuilds);
    }

    [Fact]
    public void A_still_world_line_and_a_spinning_outline_build_once_over_a_second_of_frames()
    {
        using var fx = new RenderFixture();
        var still = Styled(RenderFixture.Add<LineRenderer>("barrier"), new Material("Test/Ink"));
        var spinner = new SceneObject("spinner");
        var outline = Styled(RenderFixture.Add<LineRenderer>("outline"), new Material("Test/Ink"));
        outline.useWorldSpace = false;
        outline.Transform.SetParent(spinner.Transform, false);
        // The spinner goes past a full turn (59 x 7.3 = 430.7 degrees) while sliding sideways, so
        // the comparison at the end would also show error piling up from frame to frame.
        for (int f = 0; f < 60; f++)
        {
            spinner.Transform.Rotation = f * 7.3f;
            spinner.Transform.Position = new Vector3(MathF.Sin(f * 0.1f) * 3f, 0, 0);
            fx.Collect();
        }
        // The one build is the first frame's.
        Assert.Equal(1, still.StripBuilds);
        Assert.Equal(1, outline.StripBuilds);
        still.Enabled = false; // the outline's is then the only command
        var (drawn, fresh) = DrawnAndFresh(fx, outline);
        SameDrawing(fresh, drawn);
    }

    [Fact]
    public void A_line_first_shown_in_play_allocates_nothing_as_it_grows_and_bends()
    {
        using var fx = new RenderFixture();
        // A shown line of the same style runs the drawing code once, so only the hidden line's own room counts.
        var shown = Styled(RenderFixture.Add<LineRenderer>("shown"), new Material("Test/Ink"));
        var ring = RenderFixture.Add<LineRenderer>("ring");
        ring.loop = true;
        ring.numCornerVertices = 3;
        ring.widthMultiplier = 0.1f;
        // The point count is set while the line is hidden, so the room its strip needs can be
        // known before it is first shown.
        ring.PositionCount = 64;
        ring.SceneObject.SetActive(false);
        fx.Collect();
        fx.Collect();

        ring.SceneObject.SetActive(true);
        shown.Enabled = false;
        // The counter covers this thread alone, and the warm-up frames lie before it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 30; f++)
        {
            // Growing, and jagged on odd frames, so every joint ends up rounded at one time or another.
            for (int i = 0; i < 64; i++)
            {
                // The radius grows by 0.1 a frame, from 0.5 to 3.4, and on odd frames every second
                // point stands 0.4 further out. No two frames share an outline, so each one needs
                // a rebuild.
                float a = MathF.Tau * i / 64, r = 0.5f + 0.1f * f + (f % 2 == 1 && i % 2 == 0 ? 0.4f : 0f);
                ring.SetPosition(i, new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), 0));
            }
            fx.Collect();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One build for each shown frame; the two frames collected while the ring was hidden added
        // none.
        Assert.Equal(30, ring.StripBuilds);
    }
}

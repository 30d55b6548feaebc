/*
 * Renders hand-built draw lists through RaylibRenderer in a real raylib window and checks the
 * counters it leaves: draw calls, triangles, vertices and uniform uploads. The first test builds
 * its lists from the static helpers and compares pairs of quads that differ in one respect at a
 * time. The second fills the window with a single large command, saves a screenshot and compares
 * it pixel by pixel with the colours that went in. Both open the window before they create the
 * renderer and close it in a finally block.
 */
using System.Numerics;
using Quillmere.Desktop;
using Quillmere.Desktop.Rendering;
using Quillmere.Engine.Rendering;
using Raylib_cs;
using EngineColor = Quillmere.Engine.Color;
using Material = Quillmere.Engine.Rendering.Material;
using BlendMode = Quillmere.Engine.Rendering.BlendMode;

namespace Quillmere.Game.Tests.Desktop;

/// <summary>
/// What the renderer sends to GL for a frame, in a real window: triangles as triangles with every corner sent
/// once, one draw call for a run that changes nothing GL must know about, and shader values sent only when
/// they differ.
/// </summary>
public class RendererSubmitWindowTests
{
    const int W = 120, H = 160;

    /// <summary>
    /// The quad is 10 pixels square at the top edge, its corners given in order round the outline
    /// from the top left. At x 10 and x 40 the two quads cover 10 to 20 and 40 to 50, so they never
    /// overlap.
    /// </summary>
    static void Quad(DrawList list, Texture texture, Material? material, float x)
    {
        var c = EngineColor.White;
        list.AddQuad(0, texture, material,
            new DrawVertex(new Vector2(x, 0), Vector2.Zero, c), new DrawVertex(new Vector2(x + 10, 0), Vector2.UnitX, c),
            new DrawVertex(new Vector2(x + 10, 10), Vector2.One, c), new DrawVertex(new Vector2(x, 10), Vector2.UnitY, c));
    }

    static DrawList TwoQuads(Texture first, Material? a, Texture second, Material? b)
    {
        var list = new DrawList { ScreenWidth = W, ScreenHeight = H, ClearColor = EngineColor.Black };
        // With the identity matrix, vertex coordinates are window pixels.
        list.AddView(new DrawView { ToPixels = Matrix3x2.Identity });
        Quad(list, first, a, 10);
        Quad(list, second, b, 40);
        return list;
    }

    /// <summary>
    /// Makes a new material on each call, so two calls with one value give separate objects that
    /// are equal only in content.
    /// </summary>
    static Material Stripes(float stripes)
    {
        var m = new Material(TestPattern.StripeShader);
        m.SetFloat("stripes", stripes);
        return m;
    }

    [DisplayFact]
    public void Runs_that_change_nothing_share_a_draw_call_and_unchanged_values_are_not_sent_again()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(W, H, "renderer submit test");
        try
        {
            // Declared inside the try, so it is disposed before the finally block closes the
            // window and takes the GL context with it.
            using var renderer = new RaylibRenderer();
            var other = new Texture(2, 2, "other");
            other.Fill(EngineColor.Red);
            var a = Stripes(8);
            // Copied while stripes is 8. The copy keeps that 8 when the test later sets a to 5.
            var b = new Material(a) { Name = "a copy with the same values" };
            var additive = new Material(a) { Blend = BlendMode.Additive };

            // the two quads, and the draw calls they take
            var cases = new (string What, DrawList List, int Calls)[]
            {
                ("one material", TwoQuads(Texture.White, a, Texture.White, a), 1),
                ("two materials with one shader and equal values", TwoQuads(Texture.White, a, Texture.White, b), 1),
                ("another value", TwoQuads(Texture.White, a, Texture.White, Stripes(3)), 2),
                ("another texture", TwoQuads(Texture.White, a, other, b), 2),
                ("another blend", TwoQuads(Texture.White, a, Texture.White, additive), 2),
                ("another shader", TwoQuads(Texture.White, a, Texture.White, null), 2),
            };
            // One renderer serves all the cases, so its counters must describe the last frame
            // alone. Two quads make 2 x 2 triangles and 2 x 4 vertices; sending three corners per
            // triangle would give 12 vertices instead of 8.
            foreach (var (what, list, calls) in cases)
            {
                renderer.Render(list);
                Assert.True(calls == renderer.DrawCalls, $"{what}: {renderer.DrawCalls} draw calls, expected {calls}");
                Assert.True(renderer.TrianglesDrawn == 4 && renderer.VerticesDrawn == 8,
                    $"{what}: {renderer.TrianglesDrawn} triangles of {renderer.VerticesDrawn} vertices, expected two quads' 4 of 8");
            }

            var steady = TwoQuads(Texture.White, a, Texture.White, b);
            renderer.Render(steady);
            // The first render may still have values to send, so the count is taken after it. The
            // three renders that follow must not change it.
            int sent = renderer.UniformUploads;
            for (int i = 0; i < 3; i++) renderer.Render(steady);
            Assert.Equal(sent, renderer.UniformUploads);
            // The list is not rebuilt, so the renderer has to read the material's value when it
            // draws. With 5 against 8 the quads can no longer share a draw call.
            a.SetFloat("stripes", 5);
            renderer.Render(steady);
            Assert.Equal(sent + 2, renderer.UniformUploads); // a's new value, then b's old one again
            Assert.Equal(2, renderer.DrawCalls);
        }
        finally { Raylib.CloseWindow(); }
    }

    /// <summary>
    /// Indices cut to 16 bits would start again at vertex 65,536, which is quad 16,384 at x 64, y
    /// 136. Quads from there on would be drawn over the first ones and leave the bottom rows black.
    /// </summary>
    [DisplayFact]
    public void A_frame_of_more_vertices_than_16_bit_indices_reach_is_drawn_whole()
    {
        // One pixel-sized quad per pixel, in one command: 76,800 vertices, past 65,536.
        var list = new DrawList { ScreenWidth = W, ScreenHeight = H, ClearColor = EngineColor.Black };
        list.AddView(new DrawView { ToPixels = Matrix3x2.Identity });
        // Gives both the colours drawn and the colours checked. Neighbours across and down always
        // differ, so an image shifted by one pixel either way fails.
        static EngineColor Expected(int x, int y) => (x + y) % 3 == 0 ? EngineColor.Red : (x + y) % 3 == 1 ? EngineColor.Green : EngineColor.Blue;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                var c = Expected(x, y);
                list.AddQuad(0, Texture.White, null,
                    new DrawVertex(new Vector2(x, y), Vector2.Zero, c), new DrawVertex(new Vector2(x + 1, y), Vector2.UnitX, c),
                    new DrawVertex(new Vector2(x + 1, y + 1), Vector2.One, c), new DrawVertex(new Vector2(x, y + 1), Vector2.UnitY, c));
            }
        // Guards the premise: if the list were split into several commands, no single one need
        // pass the 16-bit range.
        Assert.Equal(1, list.CommandCount);

        string png = Path.Combine(BuiltProgram.TempDir(), "segments.png");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(W, H, "renderer segments test");
        try
        {
            using var renderer = new RaylibRenderer();
            renderer.Render(list);
            Assert.Equal(W * H * 4, renderer.VerticesDrawn);
            Assert.Null(renderer.SaveScreenshot(png));
        }
        finally { Raylib.CloseWindow(); }

        var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(png), StbImageSharp.ColorComponents.RedGreenBlue);
        int wrong = 0;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                // Three bytes per pixel, rows from the top without padding: pixel 5, 2 starts at
                // (2 * 120 + 5) * 3 = 735.
                int i = (y * W + x) * 3;
                var c = Expected(x, y);
                // Colour channels are scaled by 255 to match the bytes, and a difference of up to
                // 8 passes. A pixel counts once however many of its channels are off.
                if (Math.Abs(image.Data[i] - c.R * 255) > 8 || Math.Abs(image.Data[i + 1] - c.G * 255) > 8 || Math.Abs(image.Data[i + 2] - c.B * 255) > 8) wrong++;
            }
        Assert.Equal(0, wrong);
        Directory.Delete(Path.GetDirectoryName(png)!, true);
    }
}

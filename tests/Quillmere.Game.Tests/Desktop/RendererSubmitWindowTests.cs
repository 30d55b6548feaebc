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
/// What the renderer sends to GL for a frame, in a real window: triangles as triangles, one draw call for a
/// run that changes nothing GL must know about, and shader values sent only when they differ.
/// </summary>
public class RendererSubmitWindowTests
{
    const int W = 120, H = 160;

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
        list.AddView(new DrawView { ToPixels = Matrix3x2.Identity });
        Quad(list, first, a, 10);
        Quad(list, second, b, 40);
        return list;
    }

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
            using var renderer = new RaylibRenderer();
            var other = new Texture(2, 2, "other");
            other.Fill(EngineColor.Red);
            var a = Stripes(8);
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
            foreach (var (what, list, calls) in cases)
            {
                renderer.Render(list);
                Assert.True(calls == renderer.DrawCalls, $"{what}: {renderer.DrawCalls} draw calls, expected {calls}");
                Assert.True(renderer.VerticesDrawn == 12, $"{what}: {renderer.VerticesDrawn} vertices for four triangles");
            }

            var steady = TwoQuads(Texture.White, a, Texture.White, b);
            renderer.Render(steady);
            int sent = renderer.UniformUploads;
            for (int i = 0; i < 3; i++) renderer.Render(steady);
            Assert.Equal(sent, renderer.UniformUploads);
            a.SetFloat("stripes", 5);
            renderer.Render(steady);
            Assert.Equal(sent + 2, renderer.UniformUploads); // a's new value, then b's old one again
            Assert.Equal(2, renderer.DrawCalls);
        }
        finally { Raylib.CloseWindow(); }
    }
}

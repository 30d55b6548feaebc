/*
 * Builds a headless interface page once in Setup, then times laying it out and turning it into
 * vertices. Setup ends by calling Frame itself, so layout and drawing have already run once before
 * measuring starts. Frame needs the ui that Setup fetched and refills one shared DrawList.
 * FrameWithHeldPointer steps the whole host with the pointer down and then calls Frame, so its
 * figure includes Frame's cost. Both return the vertex count, which gives BenchmarkDotNet a result
 * to consume.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillmere.Engine;
using Quillmere.Engine.Interface;
using Quillmere.Engine.Rendering;

namespace Quillmere.Bench;

/// <summary>
/// Layout and draw building of a journal-like page of 200 elements (sliced panels and buttons, plain images,
/// radial rings, a clipped scroll view), with nothing changing between frames.
/// </summary>
[MemoryDiagnoser]
public class InterfaceBench
{
    HeadlessHost host = null!;
    InterfaceSystem ui = null!;
    readonly DrawList list = new() { ScreenWidth = 1080, ScreenHeight = 1920 };
    readonly Quillmere.Engine.Controls.VirtualInputDevices devices = new();

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogLevel.Error;
        host = new HeadlessHost(new HostOptions { Headless = true, DataDir = Path.Combine(Path.GetTempPath(), "quillmere-bench"), ShareDataFolder = true });
        var canvas = UIObject.CreateCanvas("Canvas");
        var tex = new Texture(64, 64, "paper");
        var paper = Sprite.Create(tex, 100f, new Vector4(16, 16, 16, 16));
        var ring = Sprite.Create(new Texture(32, 32, "ring"));

        var page = Make("Page", canvas.Transform, Vector2.Zero, new Vector2(1040, 2100), paper, ImageType.Sliced);
        var dim = Make("Dim", canvas.Transform, Vector2.Zero, Vector2.Zero, null, ImageType.Simple);
        ((RectTransform)dim.Transform).Stretch();
        // Dim is made after Page, so it has to be moved to the front to precede the page among the
        // canvas's children.
        dim.Transform.SetAsFirstSibling();
        var viewport = Make("Viewport", page.Transform, new Vector2(0, -70), new Vector2(980, 1740), null, ImageType.Simple);
        viewport.color = new Color(0, 0, 0, 0.01f);
        viewport.SceneObject.AddComponent<RectMask>();
        var content = new UIObject("Route", viewport.Transform).Rect;
        content.SizeDelta = new Vector2(980, 4000);
        var scroll = viewport.SceneObject.AddComponent<ScrollRect>();
        scroll.content = content;

        // Counts the four objects made so far: Page, Dim, Viewport and Route, which has no image.
        // Each pass adds four more, so 49 passes (i from 0 to 48) end at exactly 200.
        int made = 4;
        for (int i = 0; made < 200; i++)
        {
            var at = new Vector2(250f * MathF.Sin(0.9f * i), -1900 + 130 * i);
            var b = Make("Button", content, at, new Vector2(320, 110), paper, ImageType.Sliced);
            b.SceneObject.AddComponent<Button>();
            Make("Icon", b.Transform, new Vector2(-120, 0), new Vector2(60, 60), ring, ImageType.Simple);
            var r = Make("Ring", b.Transform, new Vector2(120, 0), new Vector2(80, 80), ring, ImageType.Filled);
            // i % 7 runs from 0 to 6, so the fill goes from 0.1 to about 0.79 and no ring is quite
            // empty or full.
            r.fillAmount = 0.1f + 0.8f * (i % 7) / 7f;
            Make("Underline", b.Transform, new Vector2(0, -40), new Vector2(200, 14), null, ImageType.Simple);
            made += 4;
        }
        host.World.Input.Devices = devices;
        host.Step(3);
        ui = InterfaceSystem.For(host.World);
        Frame();
    }

    static Image Make(string name, Transform parent, Vector2 pos, Vector2 size, Sprite? sprite, ImageType type)
    {
        var o = new UIObject(name, parent);
        o.Rect.AnchoredPosition = pos;
        o.Rect.SizeDelta = size;
        var img = o.AddComponent<Image>();
        img.sprite = sprite;
        img.type = type;
        return img;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One frame of interface work: layout, then the draw list.</summary>
    [Benchmark]
    public int Frame()
    {
        list.Clear();
        ui.Layout();
        ui.Drawer.AppendTo(list);
        return list.VertexCount;
    }

    /// <summary>A whole frame with a finger held on the page (hit testing and event routing included), then drawing.</summary>
    [Benchmark]
    public int FrameWithHeldPointer()
    {
        // The pointer is set down on each call and never lifted, so from the second call on it is
        // a continued hold, not a new press.
        devices.SetPointer(0, new Vector2(540, 900), true);
        host.Step(1);
        return Frame();
    }
}

/*
 * Builds one large page from UIKit pieces in Setup, checks that it is big enough to be worth
 * timing, and then measures layout and draw list building through Frame. Setup calls Frame once
 * before counting, so the printed vertex count comes from a filled list. The widgets get null or
 * empty callbacks, and nothing in Frame alters the page, so successive calls do the same work on
 * the same elements.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillmere.Engine;
using Quillmere.Engine.Interface;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Interface;

namespace Quillmere.Bench;

/// <summary>
/// A journal page built with the UI kit (a dimmed sheet, a title, rows of buttons, links, toggles, stamps and
/// handwritten notes, two sliders): 200 drawn elements and over 2,000 glyphs. The frame is layout plus draw
/// list building with nothing changing, which should take well under half a millisecond and allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PageBench
{
    const int Rows = 12;
    /// <summary>
    /// The note is 174 characters long, so twelve rows give 2,088 characters; shortening it or
    /// cutting rows can trip the glyph check at the end of Setup.
    /// </summary>
    const string Note = "Two astronauts drift past the third beacon; the Watcher sweeps every four seconds, so keep low, " +
        "ping once by the wreck, cloak through its lamp and dash when the bullets come.";

    HeadlessHost host = null!;
    InterfaceSystem ui = null!;
    readonly DrawList list = new() { ScreenWidth = 1080, ScreenHeight = 1920 };

    public int Elements { get; private set; }
    public int Glyphs { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogLevel.Error;
        host = new HeadlessHost(new HostOptions { Headless = true, DataDir = Path.Combine(Path.GetTempPath(), "quillmere-bench"), ShareDataFolder = true });
        var canvas = UIObject.CreateCanvas("Canvas");
        ui = InterfaceSystem.For(host.World);
        ui.ScreenSize = new Vector2(1080, 1920);
        var root = canvas.Transform;

        UIKit.Dim(root);
        var page = UIKit.Panel("JournalPage", root, Vector2.Zero, new Vector2(1040, 1880)).Transform;
        UIKit.Title(page, "Rescue log", new Vector2(0, 860));
        for (int i = 0; i < Rows; i++)
        {
            // Rows step down by 128, from 740 to -668, which leaves the sliders at -820 and -900
            // below the last one.
            float y = 740 - 128 * i;
            // Declared inside the loop so that each toggle's getter captures its own row's value.
            // The setter discards its argument, so a toggle keeps reading the same state.
            bool pinned = i % 2 == 0;
            UIKit.Button("Replay", page, $"Rescue {i + 1:00}", new Vector2(-330, y), new Vector2(300, 100), null, 44, primary: i == 0);
            UIKit.Link("Details", page, "Details", new Vector2(-90, y), null, 40);
            UIKit.Toggle("Pinned", page, "Pin", new Vector2(420, y), () => pinned, _ => { });
            // Rows repeat one, two and three earned stamps: with i = 1, i % 3 is 1, so stamps 0
            // and 1 are earned and stamp 2 is not.
            for (int s = 0; s < 3; s++) UIKit.Stamp(page, new Vector2(80 + 70 * s, y), 60, earned: s <= i % 3);
            UIKit.Text("Note", page, Note, new Vector2(250, y - 50), new Vector2(520, 80), 22, align: Quillmere.Engine.Text.TextAlign.Left);
        }
        UIKit.Slider("Music", page, "Music", new Vector2(0, -820), 0.6f, null);
        UIKit.Slider("Effects", page, "Effects", new Vector2(0, -900), 0.8f, null);
        // Tops the page up to 200 visible graphics with small labels stacked on one spot. The loop
        // ends only because each label adds to the count, so its text must not be fully
        // transparent.
        while (CountGraphics(root) < 200)
            UIKit.Text("Margin", page, "ok", new Vector2(-480, -700), new Vector2(60, 40), 24);

        host.Step(3);
        Frame();
        Elements = CountGraphics(root);
        foreach (var l in canvas.SceneObject.GetComponentsInChildren<Label>()) Glyphs += l.Layout.Glyphs.Length;
        if (Elements < 200 || Glyphs < 2000)
            throw new InvalidOperationException($"page too small: {Elements} elements, {Glyphs} glyphs");
        Console.WriteLine($"// page: {Elements} elements, {Glyphs} glyphs, {list.VertexCount} vertices");
    }

    /// <summary>
    /// Graphics with zero alpha are left out, so the total stands for elements that can be seen.
    /// </summary>
    static int CountGraphics(Transform root) =>
        root.SceneObject.GetComponentsInChildren<Graphic>().Count(g => g.color.A > 0f);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One steady frame of the page: layout, then the draw list.</summary>
    [Benchmark]
    public int Frame()
    {
        list.Clear();
        ui.Layout();
        ui.Drawer.AppendTo(list);
        return list.VertexCount;
    }
}

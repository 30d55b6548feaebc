using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Quillmere.Engine;
using Quillmere.Engine.Rendering;
using Quillmere.Engine.Text;

namespace Quillmere.Bench;

/// <summary>
/// A 2,000-glyph label with markup: drawing it when nothing changed (the every-frame case, which should
/// allocate nothing) against laying it out and building its quads from scratch.
/// </summary>
[MemoryDiagnoser]
public class TextBench
{
    FontAtlas atlas = null!;
    TextMesh mesh = null!;
    DrawList list = null!;
    Material material = null!;
    World world = null!;
    Matrix3x2 toView;

    [GlobalCleanup]
    public void Cleanup() => world.End();

    [GlobalSetup]
    public void Setup()
    {
        (world = new World()).MakeCurrent(); // the font is found among the resources of a world
        atlas = new FontAtlas(Font.LoadResource("Fonts/PatrickHand-Regular") ?? Font.Default);
        atlas.PrewarmLatin1();
        const string chunk = "The <b>Watcher</b> sweeps its lamp; <color=#C08020>stay unseen</color> and <s>unharmed</s>. ";
        var sb = new StringBuilder();
        var styled = new StyledText();
        int printed = 0;
        while (printed < 2000)
        {
            sb.Append(chunk);
            RichText.Parse(sb.ToString(), styled);
            printed = styled.ToString().Count(c => c != ' ');
        }
        mesh = new TextMesh(new TextLayout(atlas)
        {
            Text = sb.ToString(), FontSize = 40f, Box = new RectF(-360f, -900f, 720f, 1800f), LineSpacing = 18f,
        });
        list = new DrawList();
        material = SdfTextShader.CreateMaterial("bench", 0.2f, Color.White);
        toView = Matrix3x2.CreateScale(0.5f) * Matrix3x2.CreateTranslation(270f, 480f);
        mesh.AddTo(list, 0, toView, material);
        if (mesh.Layout.Glyphs.Length < 2000) throw new InvalidOperationException("bench text is too short");
    }

    /// <summary>Start-up cost of one font: a fresh atlas drawing printable Latin-1 and the game's punctuation.</summary>
    [Benchmark(Description = "atlas: pre-warm Latin-1 from empty")]
    public int PrewarmLatin1() => new FontAtlas(atlas.Font).PrewarmLatin1();

    [Benchmark(Baseline = true, Description = "unchanged: layout check + quad build")]
    public int Unchanged()
    {
        mesh.Layout.Update();
        mesh.Rebuild();
        return mesh.QuadCount;
    }

    [Benchmark(Description = "unchanged: draw into list")]
    public int UnchangedDraw()
    {
        list.Clear();
        mesh.AddTo(list, 0, toView, material);
        return list.VertexCount;
    }

    [Benchmark(Description = "from scratch: parse, layout, quads, draw")]
    public int FromScratch()
    {
        mesh.Layout.Invalidate();
        list.Clear();
        mesh.AddTo(list, 0, toView, material);
        return list.VertexCount;
    }
}

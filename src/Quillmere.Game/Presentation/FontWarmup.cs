using Quillmere.Engine.Text;

namespace Quillmere.Game.Presentation;

/// <summary>
/// Both ink fonts' printable ASCII and the game's punctuation, drawn ahead of time on other cores while the
/// game starts, and placed in their atlases between frames once drawn. The first frame never waits for it:
/// what it shows before then is drawn on the spot (each text's new glyphs together), and the rest lands a few
/// frames later, so text that appears afterwards does not wait on its glyphs one by one.
/// </summary>
public sealed class FontWarmup
{
    public static readonly string Everything = FontAtlas.PrintableAscii + FontAtlas.GamePunctuation;

    FontAtlas.GlyphBatch? hand, type;

    /// <summary>Starts the drawing; from the thread that uses the fonts until the first frame.</summary>
    public void Begin()
    {
        // Half the cores: the window and the boot are starting up beside it.
        int cores = Math.Max(1, Environment.ProcessorCount / 2);
        hand = InkStyle.Hand.PrewarmInBackground(Everything, cores);
        type = InkStyle.Type.PrewarmInBackground(Everything, cores);
    }

    /// <summary>Places what has been drawn; true once both fonts are in (or nothing was begun). Main thread.</summary>
    public bool TryFinish()
    {
        if (hand == null || type == null) return true;
        bool handDone = InkStyle.Hand.TryPlace(hand);
        bool typeDone = InkStyle.Type.TryPlace(type);
        return handDone && typeDone;
    }
}

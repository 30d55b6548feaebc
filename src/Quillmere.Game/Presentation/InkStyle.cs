using System.Runtime.CompilerServices;
using Quillmere.Engine;
using Quillmere.Engine.Rendering;
using Quillmere.Engine.Text;

namespace Quillmere.Game.Presentation;

/// <summary>
/// The ink look's shared resources: the sprite materials made from the ink shader in its three settings
/// (plus the plain fallback) and the two fonts as distance-field atlases. Built on first use, kept for good.
/// </summary>
public static partial class InkStyle
{
    public const string InkShader = "Quillmere/InkBoil";
    public const string BoilPixels = "_BoilPixels";
    public const string FogMode = "_FogMode";
    public const string PaperTint = "_InkPaperTint";
    public const string FogEnabled = "_FogEnabled";

    /// <summary>Fog modes the shader knows: always drawn, drawn only inside the lamp, and the dark itself.</summary>
    public const float FogModeHero = 0f, FogModeStill = 2f, FogModeDark = 3f;

    public const string HandPath = "Fonts/PatrickHand-Regular";
    public const string TypePath = "Fonts/SpecialElite-Regular";

    static Material? boil, still, hero, dark, plain;
    static FontAtlas? hand, type;
    static readonly ConditionalWeakTable<Texture, Material> boilWithTexture = new();

    public static Material Plain => Live(plain) ?? (plain = new Material(Material.DefaultShader, "InkPlain (runtime)"));

    public static Material Boil => Live(boil) ?? (boil = MakeInk("InkBoil (runtime)", null));
    public static Material Still => Live(still) ?? (still = MakeInk("InkStill (runtime)", FogModeStill));
    public static Material Hero => Live(hero) ?? (hero = MakeInk("InkHero (runtime)", FogModeHero));
    /// <summary>What the fog's sheet is drawn with: the ink shader painting the dark from the fog inputs.</summary>
    public static Material Dark => Live(dark) ?? (dark = MakeInk("InkDark (runtime)", FogModeDark, DarkShader()));

    public static FontAtlas Hand => hand ??= LoadFont(HandPath);
    public static FontAtlas Type => type ??= LoadFont(TypePath);

    // A new host is a new process as far as the game can tell.
    static InkStyle() => EngineServices.Resetting += () =>
    {
        boil = still = hero = dark = plain = null;
        hand = type = null;
        boilWithTexture.Clear();
    };

    static Material? Live(Material? m) => m != null && !m.IsDestroyed ? m : null;

    /// <summary>The ink shader with its defaults; steady strokes and a fog mode when asked. Plain without the shader.</summary>
    static Material MakeInk(string name, float? fogMode, ShaderSource? source = null)
    {
        source ??= Shaders.Find(InkShader);
        if (source == null) return Plain;
        var m = source.CreateMaterial(name);
        if (fogMode is float mode)
        {
            m.SetFloat(BoilPixels, 0f);
            m.SetFloat(FogMode, mode);
        }
        return m;
    }

    /// <summary>
    /// Draws both fonts' printable ASCII and the game's punctuation now, on every core: what the window's
    /// warm-up (<see cref="FontWarmup"/>) has in place a moment after start.
    /// </summary>
    public static void PrewarmFonts()
    {
        Hand.Prewarm(FontWarmup.Everything);
        Type.Prewarm(FontWarmup.Everything);
    }

    /// <summary>A distance-field atlas of a font among the game's resources; the default font, with a warning, if it will not load.</summary>
    public static FontAtlas LoadFont(string path)
    {
        // A missing file is said once, here; a broken one also gets the font loader's reason.
        var font = Resources.Find(path, ".ttf", ".otf") == null ? null : Font.LoadResource(path);
        if (font != null) return new FontAtlas(font, FontAtlasSettings.Default, font.Name + " (runtime)");
        Log.Warning($"InkStyle: could not load font {path}; using the text renderer's default font instead.");
        return FontAtlas.Default;
    }

    /// <summary>The boil material drawing a given texture; one copy per texture, remade if destroyed.</summary>
    public static Material BoilWithTexture(Texture? texture)
    {
        if (texture == null) return Boil;
        if (boilWithTexture.TryGetValue(texture, out var m) && !m.IsDestroyed) return m;
        m = new Material(Boil) { Name = "InkBoil+" + texture.Name, MainTexture = texture };
        boilWithTexture.AddOrUpdate(texture, m);
        return m;
    }
}

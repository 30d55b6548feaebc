using Quillmere.Engine;
using Quillmere.Engine.Audio;
using Quillmere.Engine.Interface;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Audio;
using Quillmere.Game.Presentation;

namespace Quillmere.Game.Core;

/// <summary>
/// What the game's scene files may name beyond plain objects: "kind": "UI" for interface objects with a
/// rectangle transform, sprite fields given as "Procedural/&lt;Name&gt;" for the run-time sprites, and clip
/// fields given as "Audio/&lt;Name&gt;" for the files under Resources/Audio.
/// </summary>
public static class SceneFileSetup
{
    public const string InterfaceKind = "UI";
    public const string ProceduralPrefix = "Procedural/";

    [StartupHook]
    public static void Register()
    {
        SceneFiles.RegisterObjectKind<RectTransform>(InterfaceKind, name => new UIObject(name));
        SceneFiles.RegisterAssetResolver<Sprite>(ResolveSprite);
        SceneFiles.RegisterAssetResolver<AudioClip>(MusicFiles.ForScene);
    }

    public const string AuthoredPrefix = "Sprites/";

    /// <summary>Authored pictures are drawn at this many pixels per world unit.</summary>
    public const float AuthoredPixelsPerUnit = 100f;

    sealed class Slots
    {
        public readonly Dictionary<string, Sprite> authored = new(StringComparer.Ordinal);
        public Sprite? missing;
    }

    // A new host is a new process as far as the game can tell: pictures are read again.
    static readonly WorldLocal<Slots> slots = new(() => new Slots());

    /// <summary>
    /// The sprite a scene path names: a run-time sprite ("Procedural/Star") or an authored picture under
    /// Resources ("Sprites/Rocket", read once; <see cref="MissingPicture"/> when the file is missing or broken);
    /// null for a path that is neither.
    /// </summary>
    public static Sprite? ResolveSprite(string path)
    {
        if (path.StartsWith(AuthoredPrefix, StringComparison.Ordinal)) return Authored(path);
        if (!path.StartsWith(ProceduralPrefix, StringComparison.Ordinal)) return null;
        return path.AsSpan(ProceduralPrefix.Length) switch
        {
            "Star" => ProceduralSprites.Star,
            "Dot" => ProceduralSprites.Dot,
            "Ring" => ProceduralSprites.Ring,
            "ThinRing" => ProceduralSprites.ThinRing,
            "Mine" => ProceduralSprites.Mine,
            "StarStamp" => ProceduralSprites.StarStamp,
            "Zip" => ProceduralSprites.Zip,
            "Burst" => ProceduralSprites.Burst,
            "FlameFill" => ProceduralSprites.FlameFill,
            "FlameOutline" => ProceduralSprites.FlameOutline,
            "Hatch" => ProceduralSprites.Hatch,
            "Chevron" => ProceduralSprites.Chevron,
            "Vignette" => ProceduralSprites.Vignette,
            "Dash" => ProceduralSprites.Dash,
            "Box" => ProceduralSprites.Box,
            "Check" => ProceduralSprites.Check,
            "Underline" => ProceduralSprites.Underline,
            "Paper" => ProceduralSprites.Paper,
            "Button" => ProceduralSprites.Button,
            _ => null,
        };
    }

    /// <summary>
    /// What a scene shows for an authored picture that is missing or broken (the loader has named the file):
    /// a plain ink ring one unit across, so the scene still loads and plays. The ink is baked in: the
    /// renderers that show authored pictures leave them untinted, and a white ring would vanish on the paper.
    /// </summary>
    public static Sprite MissingPicture
    {
        get
        {
            var s = slots.Value;
            if (s.missing is { IsUsable: true } made) return made;
            var ring = ProceduralSprites.Ring.Texture;
            var ink = GameTheme.I.ink;
            var tex = new Texture(ring.Width, ring.Height, "Missing picture (runtime)");
            for (int i = 0; i < tex.Pixels.Length; i += 4)
            {
                tex.Pixels[i] = (byte)MathF.Round(ink.R * 255f);
                tex.Pixels[i + 1] = (byte)MathF.Round(ink.G * 255f);
                tex.Pixels[i + 2] = (byte)MathF.Round(ink.B * 255f);
                tex.Pixels[i + 3] = ring.Pixels[i + 3];
            }
            tex.Apply();
            return s.missing = Sprite.Create(tex, ring.Width);
        }
    }

    static Sprite Authored(string path)
    {
        // Keyed by where it was read from: another resources folder is another picture.
        string key = Path.Combine(Resources.Root, path);
        var authored = slots.Value.authored;
        if (authored.TryGetValue(key, out var s) && s.IsUsable) return s;
        var tex = TextureLoader.LoadResource(path);
        s = tex == null ? MissingPicture : Sprite.Create(tex, AuthoredPixelsPerUnit);
        authored[key] = s;
        return s;
    }
}

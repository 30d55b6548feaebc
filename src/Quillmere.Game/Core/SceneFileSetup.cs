using Quillmere.Engine;
using Quillmere.Engine.Interface;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Presentation;

namespace Quillmere.Game.Core;

/// <summary>
/// What the game's scene files may name beyond plain objects: "kind": "UI" for interface objects with a
/// rectangle transform, and sprite fields given as "Procedural/&lt;Name&gt;" for the run-time sprites.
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
    }

    public const string AuthoredPrefix = "Sprites/";

    /// <summary>Authored pictures are drawn at this many pixels per world unit.</summary>
    public const float AuthoredPixelsPerUnit = 100f;

    static readonly Dictionary<string, Sprite?> authored = new(StringComparer.Ordinal);

    // A new host is a new process as far as the game can tell: pictures are read again.
    static SceneFileSetup() => EngineServices.Resetting += authored.Clear;

    /// <summary>
    /// The sprite a scene path names: a run-time sprite ("Procedural/Star") or an authored picture under
    /// Resources ("Sprites/Rocket", read once; a box when the file is missing); null for a path that is neither.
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

    static Sprite? Authored(string path)
    {
        if (authored.TryGetValue(path, out var s) && (s == null || s.IsUsable)) return s;
        // The loader names a missing or broken picture; an outlined box stands in so the scene still plays.
        var tex = TextureLoader.LoadResource(path);
        s = tex == null ? ProceduralSprites.Box : Sprite.Create(tex, AuthoredPixelsPerUnit);
        authored[path] = s;
        return s;
    }
}

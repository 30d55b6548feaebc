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

    /// <summary>The run-time sprite a scene path names, or null for a path that is not one.</summary>
    public static Sprite? ResolveSprite(string path)
    {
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
}

/*
 * Turns sprite paths from scene files into sprites made in code. Register runs as a startup hook
 * and hands Resolve to the scene file loader as its resolver for Sprite, so a name works in a
 * scene only if the switch in Resolve lists it.
 */
using Quillmere.Engine;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Presentation;

namespace Quillmere.Game.Core;

/// <summary>Stand-in for the scene-file sprite names ("Procedural/&lt;Name&gt;") until the level branch's setup lands.</summary>
public static class SceneSpriteNames
{
    const string Prefix = "Procedural/";

    [StartupHook]
    public static void Register() => SceneFiles.RegisterAssetResolver<Sprite>(Resolve);

    public static Sprite? Resolve(string path)
    {
        // Null means the path is not resolved here; the comparison is ordinal, so case must match.
        if (!path.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        // Matching on a span avoids allocating a substring: "Procedural/Dot" is compared as "Dot",
        // and an unlisted name gives null.
        return path.AsSpan(Prefix.Length) switch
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

/*
 * Times the building of procedural sprites by walking a table of getters, destroying what a getter
 * returns and asking again, so the rebuild falls inside the timed method. Setup creates a headless
 * host before the timing and Cleanup disposes it afterwards.
 */
using BenchmarkDotNet.Attributes;
using Quillmere.Engine;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Presentation;

namespace Quillmere.Bench;

/// <summary>Building all nineteen procedural sprites from scratch (paid once per process in the game).</summary>
[MemoryDiagnoser]
public class SpritesBench
{
    /// <summary>
    /// Delegates, not sprites: the property must be read again after Destroy, and a stored
    /// reference would stay the destroyed one.
    /// </summary>
    static readonly Func<Sprite>[] All =
    {
        () => ProceduralSprites.Star, () => ProceduralSprites.Dot, () => ProceduralSprites.Ring,
        () => ProceduralSprites.ThinRing, () => ProceduralSprites.Mine, () => ProceduralSprites.StarStamp,
        () => ProceduralSprites.Zip, () => ProceduralSprites.Burst, () => ProceduralSprites.FlameFill,
        () => ProceduralSprites.FlameOutline, () => ProceduralSprites.Hatch, () => ProceduralSprites.Chevron,
        () => ProceduralSprites.Vignette, () => ProceduralSprites.Dash, () => ProceduralSprites.Box,
        () => ProceduralSprites.Check, () => ProceduralSprites.Underline, () => ProceduralSprites.Paper,
        () => ProceduralSprites.Button,
    };

    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogLevel.Error;
        host = new HeadlessHost(new HostOptions { Headless = true, DataDir = Path.Combine(Path.GetTempPath(), "quillmere-bench"), ShareDataFolder = true });
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>Destroying each cached sprite makes the next request build it again.</summary>
    [Benchmark]
    public int BuildAllNineteen()
    {
        int pixels = 0;
        foreach (var get in All)
        {
            // This returns the sprite left by the pass before, so a pass normally builds a sprite
            // once, at the second call.
            var s = get();
            s.Destroy();
            // Summing the widths into the return value keeps the rebuilt sprites in use.
            pixels += get().Texture.Width;
        }
        return pixels;
    }
}

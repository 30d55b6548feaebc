using System.Numerics;

namespace Quillmere.Engine;

/// <summary>
/// The shared uniform generator for cosmetic variation, and beside it <see cref="Play"/> for the few draws
/// that change how a level plays. Seed them for repeatable runs.
/// </summary>
public static class Rng
{
    static SeededRandom shared = new(Environment.TickCount);
    static readonly SeededRandom play = new(Environment.TickCount ^ PlaySalt);

    const int PlaySalt = 0x5EED;

    /// <summary>Seeds both generators (the play one from the same number, salted).</summary>
    public static void Seed(int seed)
    {
        shared = new SeededRandom(seed);
        play.Reseed(seed ^ PlaySalt);
    }

    /// <summary>Seeds the cosmetic generator alone.</summary>
    public static void SeedShared(int seed) => shared = new SeededRandom(seed);

    /// <summary>
    /// Draws that decide play (a sentry's sweep, a turret's first shot, an astronaut's bob). Kept apart from
    /// the cosmetic draws so that what is drawn only for the look (more motes in a wider window, a sound not
    /// played without a device) never moves them.
    /// </summary>
    public static SeededRandom Play => play;

    /// <summary>A fresh seed from the cosmetic generator, for whoever starts a new run of draws.</summary>
    public static int NextSeed() => (int)shared.NextUInt();

    /// <summary>Uniform in [0, 1].</summary>
    public static float Value => shared.Value;
    public static float Range(float min, float max) => shared.Range(min, max);
    /// <summary>Int in [min, max), max exclusive.</summary>
    public static int Range(int min, int max) => shared.Range(min, max);
    public static Vector2 InsideUnitCircle => shared.InsideUnitCircle;
    public static Vector2 OnUnitCircle => shared.OnUnitCircle;
}

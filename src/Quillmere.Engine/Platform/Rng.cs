using System.Numerics;

namespace Quillmere.Engine;

/// <summary>The shared uniform generator for cosmetic variation. Seed it for repeatable runs.</summary>
public static class Rng
{
    static SeededRandom shared = new(Environment.TickCount);

    public static void Seed(int seed) => shared = new SeededRandom(seed);

    /// <summary>Uniform in [0, 1].</summary>
    public static float Value => shared.Value;
    public static float Range(float min, float max) => shared.Range(min, max);
    /// <summary>Int in [min, max), max exclusive.</summary>
    public static int Range(int min, int max) => shared.Range(min, max);
    public static Vector2 InsideUnitCircle => shared.InsideUnitCircle;
    public static Vector2 OnUnitCircle => shared.OnUnitCircle;
}

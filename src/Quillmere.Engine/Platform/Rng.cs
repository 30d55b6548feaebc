using System.Numerics;

namespace Quillmere.Engine;

/// <summary>The running world's shared uniform generator for cosmetic variation. Seed it for repeatable runs.</summary>
public static class Rng
{
    internal sealed class State
    {
        public SeededRandom shared = new(Environment.TickCount);
    }

    static SeededRandom Shared => World.Active.Services.Random.shared;

    public static void Seed(int seed) => World.Active.Services.Random.shared = new SeededRandom(seed);

    /// <summary>Uniform in [0, 1].</summary>
    public static float Value => Shared.Value;
    public static float Range(float min, float max) => Shared.Range(min, max);
    /// <summary>Int in [min, max), max exclusive.</summary>
    public static int Range(int min, int max) => Shared.Range(min, max);
    public static Vector2 InsideUnitCircle => Shared.InsideUnitCircle;
    public static Vector2 OnUnitCircle => Shared.OnUnitCircle;
}

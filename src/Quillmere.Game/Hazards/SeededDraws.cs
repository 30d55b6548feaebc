using Quillmere.Engine;

namespace Quillmere.Game.Hazards;

/// <summary>
/// The two draws seeded shapes take from a <see cref="SeededRandom"/>: a whole number below k and a real in
/// [0, 1). Kept in one place so every rock and every sky draws the same way on every run.
/// </summary>
public static class SeededDraws
{
    /// <summary>Uniform in [0, 1): 24 bits over 2^24, so 1 itself never comes up.</summary>
    public static float Real(SeededRandom random) => (random.NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform whole number in [0, k); 0 when k is 1 or less.</summary>
    public static int Below(SeededRandom random, int k) => random.Range(0, k);
}

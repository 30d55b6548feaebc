using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game.Interface;

/// <summary>The poses of the kit's animations as functions of progress u (elapsed / duration).</summary>
internal static class KitCurves
{
    /// <summary>Linear growth to the overshoot at 60 % of the time, then linear settling to 1.</summary>
    public static float PopInScale(float u, float overshoot) => u < 0.6f
        ? overshoot * Mathx.Clamp01(u / 0.6f)
        : overshoot + (1f - overshoot) * Mathx.Clamp01((u - 0.6f) / 0.4f);

    /// <summary>How far the page still has to go: a cubic ease-out from 1 to 0.</summary>
    public static float PageInLag(float u)
    {
        float r = 1f - Mathx.Clamp01(u);
        return r * r * r;
    }

    public static float StampInScale(float v) => 1.8f - 0.8f * v * v;

    public static float PunchScale(float u, float amount) => 1f + amount * MathF.Sin(MathF.PI * u) * (1f - u);

    public static Vector2 ShakeOffset(float u, float elapsed, float amount) =>
        (1f - u) * amount * new Vector2(MathF.Sin(70f * elapsed), MathF.Cos(55f * elapsed));
}

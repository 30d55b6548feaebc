using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game.Hazards;

/// <summary>The small formulas the hazards share, kept pure so they can be checked on their own.</summary>
public static class HazardMath
{
    /// <summary>Ring opacity showing a pulse of strength s (0..1).</summary>
    public static float RingAlpha(float strength) => Hazard.IdleAlpha + (1f - Hazard.IdleAlpha) * Mathx.Clamp01(strength);

    /// <summary>The pulse strength a ring opacity stands for (unclamped).</summary>
    public static float PulseOf(float alpha) => (alpha - Hazard.IdleAlpha) / (1f - Hazard.IdleAlpha);

    /// <summary>Ring scale: breathes ±3 % at rest, tightens by up to 18 % under a full pulse.</summary>
    public static float RingScale(float ringSize, float alpha, float time) =>
        ringSize * (1f - 0.18f * Mathx.Clamp01(PulseOf(alpha)) + 0.03f * MathF.Sin(3f * time));

    /// <summary>"NEW: name", with the hint on a second line at 70 % when there is one.</summary>
    public static string IntroCaption(string name, string? hint) =>
        string.IsNullOrEmpty(hint) ? "NEW: " + name : "NEW: " + name + "\n<size=70%>" + hint + "</size>";

    /// <summary>Distance in the plane, depth ignored.</summary>
    public static float PlanarDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));

    /// <summary>Unit vector in the plane, zero for a vector of 0.00001 or shorter.</summary>
    public static Vector2 UnitOrZero(Vector2 v)
    {
        float len = v.Length();
        return len > 0.00001f ? v / len : Vector2.Zero;
    }

    /// <summary>
    /// A tuning value from a level file, or its default with a warning when it is not a finite number of at least
    /// <paramref name="min"/> (a rush at speed 0, for one, would never end).
    /// </summary>
    public static float Tuning(float value, float min, float fallback, Component owner, string field)
    {
        if (float.IsFinite(value) && value >= min) return value;
        Log.Warning($"{owner.GetType().Name} '{owner.Name}': {field} {value} is out of range; using {fallback}.");
        return fallback;
    }

    /// <summary>Rotation a turn-limited body reaches toward a heading, along the shortest arc.</summary>
    public static float TurnToward(float current, float target, float maxDegrees) => Mathx.MoveTowardsAngle(current, target, maxDegrees);
}

using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game.Hazards;

/// <summary>The small formulas of turrets and bullets.</summary>
public static class TurretMath
{
    /// <summary>Below this a direction is no direction.</summary>
    public const float NoDirection = 0.00001f;

    /// <summary>Fraction of the turret's scale lost at the bottom of the recoil dip.</summary>
    public const float RecoilDepth = 0.12f;
    public const float RecoilSeconds = 0.12f;

    /// <summary>How much the turret swells by the end of its warning.</summary>
    public const float ChargeSwell = 0.18f;

    /// <summary>A warning survives the rocket drifting out to this multiple of the shooting range.</summary>
    public const float ChargeGrace = 1.15f;

    /// <summary>0.9 at point blank, falling to 0.2 at 12 units and beyond.</summary>
    public static float ProximityVolume(float distance) => 0.9f - 0.7f * Mathx.Clamp01(distance / 12f);

    /// <summary>The warning's progress, 0 when it begins and 1 when the shot is due.</summary>
    public static float ChargeProgress(float chargeEnd, float now, float telegraphTime) =>
        telegraphTime > 0f ? Mathx.Clamp01(1f - (chargeEnd - now) / telegraphTime) : 1f;

    /// <summary>How far the sprite is blended toward danger: the progress flickering between 60 % and 100 %.</summary>
    public static float GlowAmount(float progress, float pulse) => Mathx.Clamp01(progress * (0.6f + 0.4f * pulse));

    /// <summary>Scale factor of the recoil dip at t seconds after the shot.</summary>
    public static float RecoilFactor(float t) => 1f - RecoilDepth * MathF.Sin(MathF.PI * t / RecoilSeconds);

    /// <summary>A step from <paramref name="from"/> toward <paramref name="to"/> of at most <paramref name="maxStep"/>, never past it.</summary>
    public static Vector2 StepToward(Vector2 from, Vector2 to, float maxStep)
    {
        Vector2 d = to - from;
        float dist = d.Length();
        if (dist <= maxStep || dist <= NoDirection) return to;
        return from + d / dist * maxStep;
    }

    /// <summary>The unit vector along <paramref name="v"/>, or zero when it is too short to have a direction.</summary>
    public static Vector2 UnitOrZero(Vector2 v)
    {
        float len = v.Length();
        return len > NoDirection ? v / len : Vector2.Zero;
    }

    /// <summary>
    /// The unit vector from <paramref name="from"/> to <paramref name="to"/> measured in three dimensions, as its
    /// planar part: a target at another depth aims a little slower, never elsewhere.
    /// </summary>
    public static Vector2 AimDirection(Vector3 from, Vector3 to)
    {
        Vector3 d = to - from;
        float len = d.Length();
        return len > NoDirection ? new Vector2(d.X, d.Y) / len : Vector2.Zero;
    }

    /// <summary>
    /// <paramref name="current"/> turned toward the direction <paramref name="target"/> by at most
    /// <paramref name="maxDegrees"/>, keeping its length.
    /// </summary>
    public static Vector2 RotateToward(Vector2 current, Vector2 target, float maxDegrees)
    {
        float len = current.Length();
        if (len <= NoDirection || target.LengthSquared() <= NoDirection * NoDirection || maxDegrees <= 0f) return current;
        float from = MathF.Atan2(current.Y, current.X);
        float to = MathF.Atan2(target.Y, target.X);
        float delta = to - from;
        if (delta > MathF.PI) delta -= 2f * MathF.PI;
        else if (delta < -MathF.PI) delta += 2f * MathF.PI;
        float max = maxDegrees * Mathx.Deg2Rad;
        // Within reach it lands on the target exactly, so a bullet on course stays on it.
        if (MathF.Abs(delta) <= max) return Vector2.Normalize(target) * len;
        float a = from + MathF.CopySign(max, delta);
        return new Vector2(MathF.Cos(a), MathF.Sin(a)) * len;
    }
}

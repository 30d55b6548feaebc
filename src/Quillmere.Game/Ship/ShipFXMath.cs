using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game.Ship;

/// <summary>The ship effects' formulas as pure functions.</summary>
public static class ShipFXMath
{
    public const float ThrustRise = 6f;
    public const float ThrustFall = 3f;
    public const float BoostDecay = 2.2f;
    /// <summary>A turn this fast (degrees/s) or faster banks fully.</summary>
    public const float FullBankTurnRate = 400f;

    /// <summary>The smoothed engine level moved toward its target, faster up than down.</summary>
    public static float StepThrust(float thrust, float target, float dt) =>
        Mathx.MoveTowards(thrust, target, (target > thrust ? ThrustRise : ThrustFall) * dt);

    /// <summary>Local scale of the flame: wider with thrust and boost, much longer with them.</summary>
    public static Vector3 FlameScale(float thrust, float boost, float flicker) => new(
        0.7f * (0.6f + 0.2f * thrust + 0.25f * boost),
        0.7f * flicker * (0.25f + 0.75f * thrust + 1.2f * boost),
        0.7f);

    /// <summary>Exhaust puffs per second while the flame shows.</summary>
    public static float ExhaustRate(float thrust, float boost) => 2f + 14f * thrust + 20f * boost;

    /// <summary>Bank target −1..1 from the heading change over a frame.</summary>
    public static float BankTarget(float headingDelta, float dt) =>
        Math.Clamp(headingDelta / MathF.Max(dt, 0.0001f) / FullBankTurnRate, -1f, 1f);

    /// <summary>Exponential approach of the bank toward its target.</summary>
    public static float StepBank(float bank, float target, float dt) => bank + (1f - MathF.Exp(-10f * dt)) * (target - bank);

    /// <summary>Idle breathing: strongest when still, gone at full speed.</summary>
    public static float Breathing(float speed, float moveSpeed, float time) =>
        0.025f * (1f - Mathx.Clamp01(speed / MathF.Max(moveSpeed, 0.01f))) * MathF.Sin(time * 2.2f);

    /// <summary>The rocket's scale from its resting scale, bank, dash squash and breathing.</summary>
    public static Vector3 ShipScale(Vector3 baseScale, float bank, float squash, float breathing) => new(
        baseScale.X * (1f - 0.28f * MathF.Abs(bank)) * (1f - 0.6f * squash) * (1f + breathing),
        baseScale.Y * (1f + squash) * (1f + 0.5f * breathing),
        baseScale.Z);

    /// <summary>Scale of a fading flourish at remaining fraction <paramref name="p"/>: fast start, slow end.</summary>
    public static float FadeScale(float fromScale, float toScale, float p) =>
        fromScale + (toScale - fromScale) * Mathx.Clamp01(1f - p * p);
}

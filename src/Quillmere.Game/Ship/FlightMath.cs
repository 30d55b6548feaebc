using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game.Ship;

/// <summary>The rocket's flight, dash and damage formulas as pure functions.</summary>
public static class FlightMath
{
    /// <summary>Below this squared stick length the stick counts as released.</summary>
    public const float DeadZoneSquared = 0.01f;

    /// <summary>The stick capped at length 1, so a keyboard diagonal is no faster than a straight line.</summary>
    public static Vector2 CappedInput(Vector2 stick) =>
        stick.LengthSquared() > 1f ? Vector2.Normalize(stick) : stick;

    /// <summary>
    /// The rate toward the target: drag when the stick is released, counter-thrust when the target opposes the
    /// drift, engine thrust otherwise.
    /// </summary>
    public static float ThrustRate(Vector2 stick, Vector2 target, Vector2 velocity, float acceleration, float deceleration, float counterThrust)
    {
        if (stick.LengthSquared() < DeadZoneSquared) return deceleration;
        return Vector2.Dot(target, velocity) < 0f ? counterThrust : acceleration;
    }

    /// <summary>The rotation in degrees that points the nose (local +Y) along a direction.</summary>
    public static float HeadingOf(Vector2 direction) => MathF.Atan2(direction.Y, direction.X) * Mathx.Rad2Deg - 90f;

    /// <summary>The nose (local +Y) in world space for a rotation in degrees.</summary>
    public static Vector2 NoseOf(float rotation) => VectorMath.FromAngle(rotation + 90f);

    /// <summary>
    /// Turns from <paramref name="current"/> toward <paramref name="target"/> the shorter way by at most
    /// <paramref name="maxStep"/> degrees. The result stays next to <paramref name="current"/> (it is not wrapped),
    /// so a body asked to turn there never spins the long way round.
    /// </summary>
    public static float TurnToward(float current, float target, float maxStep)
    {
        float delta = Mathx.DeltaAngle(current, target);
        return current + Math.Clamp(delta, -maxStep, maxStep);
    }

    /// <summary>Dash readiness 0..1: 0 through the dash itself, then rising linearly over the cooldown.</summary>
    public static float DashReady(bool onCooldown, float cooldownEnd, float now, float dashCooldown)
    {
        if (!onCooldown) return 1f;
        float r = (cooldownEnd - now) / MathF.Max(dashCooldown, 0.01f);
        return r < 0f ? 1f : 1f - MathF.Min(r, 1f);
    }

    /// <summary>The dash squash at <paramref name="t"/> seconds of a <paramref name="duration"/> long squash.</summary>
    public static float SquashAmount(float t, float duration) =>
        (1f - t / duration) * MathF.Sin(MathF.PI * t / duration) * 0.45f;

    /// <summary>The invulnerability blink, 0.5 to 1 at the comfort flash rate, starting at 0.5; steady under reduce motion.</summary>
    public static float BlinkAlpha(float elapsed, bool reduceMotion) =>
        reduceMotion ? 0.6f : 0.75f - 0.25f * MathF.Cos(2f * MathF.PI * 2.5f * elapsed);

    /// <summary>
    /// The steered velocity after a bounce off a barrier whose <paramref name="normal"/> points back inside: the
    /// outward part is removed and half of it turned back inward.
    /// </summary>
    public static Vector2 BounceVelocity(Vector2 velocity, Vector2 normal)
    {
        float against = -Vector2.Dot(normal, velocity);
        return against > 0f ? velocity + normal * against * 1.5f : velocity;
    }

    /// <summary>Which way a hit from <paramref name="from"/> pushes a rocket at <paramref name="position"/>.</summary>
    public static Vector2 KnockDirection(Vector2 from, Vector2 position, float rotation)
    {
        Vector2 away = position - from;
        // A source sitting on the rocket has no direction: push it backwards along its nose.
        return away.LengthSquared() > 0.0001f ? Vector2.Normalize(away) : -NoseOf(rotation);
    }
}

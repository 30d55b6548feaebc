using System.Numerics;

namespace Quillmere.Engine.Rendering;

/// <summary>
/// A source of camera shake impulses. Each impulse displaces every camera by its velocity times the shape's
/// envelope over <see cref="duration"/>, then returns it to rest; impulses add up. By default they play on real
/// time, so a shake keeps going through a hit-stop or a pause.
/// </summary>
public sealed class CameraShake : Component
{
    public ImpulseShape shape = ImpulseShape.Bump;
    /// <summary>Seconds an impulse lasts.</summary>
    public float duration = 0.2f;
    /// <summary>Multiplies every impulse of this source.</summary>
    public float amplitude = 1f;
    /// <summary>Direction and size of an impulse made without a velocity of its own.</summary>
    public Vector2 defaultVelocity = new(0f, -1f);
    /// <summary>Wobbles per second of the rumble and explosion shapes.</summary>
    public float frequency = 18f;
    public bool ignoreTimeScale = true;

    public void GenerateImpulse() => GenerateImpulseWithVelocity(defaultVelocity);

    public void GenerateImpulse(float force) => GenerateImpulseWithVelocity(defaultVelocity * force);

    public void GenerateImpulseWithVelocity(Vector3 velocity) => GenerateImpulseWithVelocity(new Vector2(velocity.X, velocity.Y));

    public void GenerateImpulseWithVelocity(Vector2 velocity)
    {
        if (!IsAlive) return;
        var v = velocity * amplitude;
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) return;
        SceneObject.World.Rendering.Impulses.Add(v, duration, shape, frequency, ignoreTimeScale);
    }
}

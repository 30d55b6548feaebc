using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game.Ship;

/// <summary>
/// Stand-in for the rocket until the ship lands: only the surface the arena reads (the registry, the lock,
/// the velocity) and the bounce it asks for.
/// </summary>
public class Ghost : Component
{
    static Ghost? instance;

    static Ghost() => EngineServices.Resetting += () => instance = null;

    public static Ghost? Instance => instance != null && instance.IsAlive ? instance : null;

    /// <summary>Steered velocity.</summary>
    public Vector2 velocity;
    /// <summary>Extra velocity from hits and bounces.</summary>
    public Vector2 knockVelocity;

    public bool ControlsLocked { get; set; }

    public Vector2 Velocity => velocity;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Turns the outward part of the velocity back along the normal and knocks the rocket inward.</summary>
    public void Bounce(Vector2 normal, float strength)
    {
        float against = -Vector2.Dot(normal, velocity);
        if (against > 0f) velocity += normal * against * 1.5f;
        knockVelocity = normal * strength;
    }
}

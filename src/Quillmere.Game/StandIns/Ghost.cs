using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game.Ship;

/// <summary>Stand-in for the rocket until the flight model lands: registry, lock flag and the calls the level makes.</summary>
public class Ghost : Component
{
    static Ghost? instance;

    static Ghost() => EngineServices.Resetting += () => instance = null;

    public static Ghost? Instance => instance != null && instance.IsAlive ? instance : null;

    public float moveSpeed = 5f;
    public Vector2 velocity;

    public bool ControlsLocked { get; set; }
    public Vector2 Velocity => velocity;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Die() => ControlsLocked = true;

    public void Revive() => ControlsLocked = false;

    public void EnterPortal(Vector3 center, Action? done)
    {
        ControlsLocked = true;
        done?.Invoke();
    }
}

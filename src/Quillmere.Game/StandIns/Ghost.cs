using System.Numerics;
using Quillmere.Engine;
using Quillmere.Game.Presentation;

namespace Quillmere.Game.Ship;

/// <summary>
/// Stand-in for the rocket until the flight model lands: the registry, the lock flag, the dash flag and the
/// hit and dodge calls the hazards make. Internal fields carry the real rocket's names.
/// </summary>
public class Ghost : Component
{
    public const string PerfectText = "PERFECT!";

    static Ghost? instance;

    static Ghost() => EngineServices.Resetting += () => instance = null;

    public static Ghost? Instance => instance != null && instance.IsAlive ? instance : null;

    public float moveSpeed = 5f;
    public float hitInvulnerability = 1.2f;
    public Vector2 velocity;

    internal bool isDashing;
    internal float invulnerableUntil;
    internal bool perfectThisDash;

    public bool ControlsLocked { get; set; }
    public Vector2 Velocity => velocity;
    public bool IsDashing => isDashing;
    public bool IsInvulnerable => Time.Now < invulnerableUntil;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void TakeHit(Vector2 from)
    {
        if (IsInvulnerable || ControlsLocked) return;
        invulnerableUntil = Time.Now + hitInvulnerability;
    }

    public void PerfectDodge(Vector3 bulletPos)
    {
        if (perfectThisDash) return;
        perfectThisDash = true;
        Feedback.FloatingText(Transform.Position, PerfectText, Core.GameTheme.I.accent, 4.5f, 0.9f);
    }

    public void Die()
    {
        ControlsLocked = true;
        isDashing = false;
    }

    public void Revive() => ControlsLocked = false;

    public void EnterPortal(Vector3 center, Action? done)
    {
        ControlsLocked = true;
        isDashing = false;
        done?.Invoke();
    }
}

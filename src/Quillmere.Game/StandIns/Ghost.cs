using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game.Ship;

/// <summary>Stand-in for the rocket: the surface turrets and bullets read, and a record of what hit it.</summary>
public sealed class Ghost : Component
{
    public static Ghost? Instance { get; private set; }

    internal bool isDashing;
    internal float invulnerableUntil;

    public bool ControlsLocked { get; set; }
    public bool IsCloaked { get; set; }
    public bool IsDashing => isDashing;
    public bool IsInvulnerable => Time.Now < invulnerableUntil;

    internal readonly List<Vector2> hitsTaken = new();
    internal readonly List<Vector3> perfectDodges = new();

    public void TakeHit(Vector2 from) => hitsTaken.Add(from);

    public void PerfectDodge(Vector3 bulletPos) => perfectDodges.Add(bulletPos);

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}

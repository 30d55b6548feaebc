using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game.Hazards;

/// <summary>
/// Patrols back and forth along a line and, with the rocket within range, drops a mine behind itself at a
/// steady interval, keeping no more than <see cref="maxMines"/> of its own alive.
/// </summary>
public class MineLayer : Hazard
{
    /// <summary>Mines are laid only with the rocket nearer than this.</summary>
    public const float DropRange = 14f;
    /// <summary>How far behind the layer a mine lands.</summary>
    public const float DropBehind = 0.6f;
    public const float TurnRate = 240f;

    public Vector2 patrol = new(6f, 0f);
    public float speed = 1.8f;
    public float dropInterval = 2.4f;
    public int maxMines = 5;
    public float spriteAngleOffset = -33f;
    public Vector3 home;
    public float progress;
    public int direction = 1;
    public float nextDrop;
    public List<Mine> mines = new();

    protected override void Start()
    {
        speed = HazardMath.Tuning(speed, 0f, 1.8f, this, nameof(speed));
        dropInterval = HazardMath.Tuning(dropInterval, 0f, 2.4f, this, nameof(dropInterval));
        if (!float.IsFinite(patrol.X) || !float.IsFinite(patrol.Y))
        {
            Log.Warning($"MineLayer '{Name}': patrol {patrol} is not a finite vector; using (6, 0).");
            patrol = new Vector2(6f, 0f);
        }
        home = Transform.Position;
        nextDrop = Time.Now + dropInterval;
    }

    /// <summary>One patrol step: the new progress and direction, bouncing at both ends.</summary>
    public static (float progress, int direction) Advance(float progress, int direction, float speed, float patrolLength, float dt)
    {
        progress += speed * direction * dt / MathF.Max(patrolLength, 0.1f);
        if (progress >= 1f) return (1f, -1);
        if (progress <= 0f) return (0f, 1);
        return (progress, direction);
    }

    protected override void Update()
    {
        base.Update();
        if (Frozen) return;

        float dt = Time.DeltaTime;
        (progress, direction) = Advance(progress, direction, speed, patrol.Length(), dt);
        var old = Transform.Position;
        var next = new Vector3(home.X + patrol.X * progress, home.Y + patrol.Y * progress, home.Z);
        Transform.Position = next;
        var m = new Vector2(next.X - old.X, next.Y - old.Y);
        if (m.LengthSquared() > 0.000001f)
        {
            float target = spriteAngleOffset + VectorMath.Angle(m);
            Transform.Rotation = HazardMath.TurnToward(Transform.Rotation, target, TurnRate * dt);
        }

        mines.RemoveAll(static mine => mine == null || !mine.IsAlive);

        if (Time.Now >= nextDrop && mines.Count < maxMines && DistanceToPlayer() < DropRange)
        {
            nextDrop = Time.Now + dropInterval;
            float len = m.Length();
            var back = len > 0.00001f ? m / len * DropBehind : Vector2.Zero;
            mines.Add(Mine.Create(next - new Vector3(back, 0f)));
        }
    }
}

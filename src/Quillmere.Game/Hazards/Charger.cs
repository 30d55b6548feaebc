/*
 * Update fades the inherited ring, then lets Drift steer while the state is Drift; Drift in turn
 * starts the Attack sequence once range, timer and line of sight allow. From there Attack moves
 * the body itself, frame by frame, through LockOn, Rush and Stunned, and hands control back by
 * setting the state to Drift and a new nextAttack. Lock-on and rush are joined by rushDir, which
 * the first keeps writing until the aim freezes and the second only reads. Both movers test walls
 * as a circle of bodyRadius, measured in Start.
 */
using System.Collections;
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Physics;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Audio;
using Quillmere.Game.Core;
using Quillmere.Game.Presentation;

namespace Quillmere.Game.Hazards;

/// <summary>
/// Drifts toward the rocket, locks on with an aiming line, freezes its aim 70 % of the way through, then
/// rushes in a straight line; a wall stops the rush early. A stun and a cooldown follow every rush.
/// </summary>
public class Charger : Hazard
{
    public enum State
    {
        Drift = 0,
        LockOn = 1,
        Rush = 2,
        Stunned = 3,
    }

    /// <summary>The aim stops tracking the rocket at this share of the lock-on.</summary>
    public const float AimFreeze = 0.7f;
    /// <summary>Inside this distance the charger holds its place instead of drifting.</summary>
    public const float HoldDistance = 2.5f;
    public const float TurnRate = 360f;
    public const string AimName = "AimLine";

    /// <summary>
    /// Degrees added to the angle of travel in Face, for a sprite not drawn pointing along angle
    /// zero.
    /// </summary>
    public float spriteAngleOffset;
    public float detectRange = 9f;
    public float driftSpeed = 1.2f;
    public float lockOnTime = 0.85f;
    public float rushSpeed = 14f;
    public float rushDistance = 13f;
    public float stunTime = 1.1f;
    public float cooldown = 1.4f;
    public State state = State.Drift;
    public float nextAttack;
    /// <summary>
    /// A unit vector, or zero when the rocket sits on the charger; the rush multiplies it by a
    /// distance, so its length must stay 1 for rushDistance to hold.
    /// </summary>
    public Vector2 rushDir;
    public LineRenderer? aim;
    public SpriteRenderer? sr;
    public Color baseColor = Color.White;
    public float bodyRadius = 0.5f;

    // The last rush ended against a wall.
    internal bool hitWall;

    protected override void Start()
    {
        detectRange = HazardMath.Tuning(detectRange, 0f, 9f, this, nameof(detectRange));
        driftSpeed = HazardMath.Tuning(driftSpeed, 0f, 1.2f, this, nameof(driftSpeed));
        lockOnTime = HazardMath.Tuning(lockOnTime, 0f, 0.85f, this, nameof(lockOnTime));
        // Passes 0.01 where the other values pass 0: at zero speed travelled would never grow, and
        // the rush loop would end only on a freeze.
        rushSpeed = HazardMath.Tuning(rushSpeed, 0.01f, 14f, this, nameof(rushSpeed));
        rushDistance = HazardMath.Tuning(rushDistance, 0f, 13f, this, nameof(rushDistance));
        stunTime = HazardMath.Tuning(stunTime, 0f, 1.1f, this, nameof(stunTime));
        cooldown = HazardMath.Tuning(cooldown, 0f, 1.4f, this, nameof(cooldown));
        sr = GetComponent<SpriteRenderer>();
        if (sr != null) baseColor = sr.color;
        var col = GetComponent<Collider>();
        if (col != null)
        {
            // The smaller extent is used, so for a long body the wall tests cover its narrow side;
            // without a collider the radius stays 0.5.
            var e = col.Bounds.Extents;
            bodyRadius = MathF.Min(e.X, e.Y);
        }
        // A random first delay keeps chargers that start together from attacking in step.
        nextAttack = Time.Now + Rng.Play.Range(0.8f, 2f);
        aim = MakeAimLine();
    }

    LineRenderer MakeAimLine()
    {
        var obj = new SceneObject(AimName);
        obj.SetParent(SceneObject, worldPositionStays: false);
        var line = obj.AddComponent<LineRenderer>();
        // DrawAim supplies world positions, so the line must not turn with the body it is parented
        // to.
        line.useWorldSpace = true;
        line.PositionCount = 2;
        line.widthMultiplier = 0.08f;
        line.material = InkStyle.Hero;
        line.sortingOrder = 1;
        line.Enabled = false;
        return line;
    }

    protected override void Update()
    {
        // Runs before the freeze check, so the ring still fades and the introduction is still
        // tried while the charger is held.
        base.Update();
        if (Frozen)
        {
            ShowAim(false);
            return;
        }
        if (state == State.Drift) Drift();
    }

    void ShowAim(bool on)
    {
        if (aim != null) aim.Enabled = on;
    }

    /// <summary>Turns toward a direction at up to 360 degrees per second.</summary>
    public void Face(Vector2 direction)
    {
        // A direction shorter than 0.01 has no usable angle, so the present rotation is kept.
        if (direction.LengthSquared() < 0.0001f) return;
        float target = spriteAngleOffset + VectorMath.Angle(direction);
        Transform.Rotation = HazardMath.TurnToward(Transform.Rotation, target, TurnRate * Time.DeltaTime);
    }

    public void Drift()
    {
        var player = Player;
        if (player == null) return;
        var target = player.Position2;
        Face(target - Transform.Position2);

        float d = Vector2.Distance(Transform.Position2, target);
        // Outside this band the charger still faces the rocket, and closer than HoldDistance it
        // can still attack.
        if (d > HoldDistance && d < detectRange)
        {
            var proposed = VectorMath.MoveTowards(Transform.Position2, target, driftSpeed * Time.DeltaTime);
            // A step that would touch a wall is dropped whole; there is no sliding along it.
            if (!LevelGeometry.OverlapsWall(proposed, bodyRadius)) Transform.Position = new Vector3(proposed, 0f);
        }
        // Attack takes the state out of Drift, which stops Update from coming back here to start a
        // second sequence.
        if (d < detectRange && Time.Now >= nextAttack && LevelGeometry.HasLineOfSight(Transform.Position2, target))
            StartSequence(Attack());
    }

    public IEnumerator Attack()
    {
        // Lock-on.
        state = State.LockOn;
        Sfx.Play(SfxId.EnemyCharge, 0.8f, 0.7f);
        ShowAim(true);
        float t = 0f;
        while (t < lockOnTime)
        {
            // An interrupted lock-on leaves nextAttack alone, so the charger may lock on again as
            // soon as it is released.
            if (Frozen)
            {
                ShowAim(false);
                state = State.Drift;
                yield break;
            }
            t += Time.DeltaTime;
            // Entering the loop means lockOnTime is above zero, so the division is sound. The last
            // pass can go past 1, hence the clamp on the colour blend.
            float p = t / lockOnTime;
            var player = Player;
            // With the default 0.85 s the aim follows for about 0.6 s, leaving the player roughly
            // 0.25 s to step off the line.
            if (p < AimFreeze && player != null)
                rushDir = HazardMath.UnitOrZero(player.Position2 - Transform.Position2);
            Face(rushDir);
            DrawAim(p);
            if (sr != null) sr.color = Color.Lerp(baseColor, Danger, Mathx.Clamp01(p));
            PulseHalo(p);
            // The shake grows to 0.03 units and moves the real position, so the aim line and the
            // start of the rush shift with it.
            if (!Comfort.ReduceMotion) Transform.Translate(p * 0.03f * Rng.Play.InsideUnitCircle);
            yield return null;
        }

        ShowAim(false);
        if (sr != null) sr.color = baseColor;
        state = State.Rush;
        Sfx.Play(SfxId.Dash, 0.9f, 0.7f);
        var ink = GameTheme.I.ink;
        Feedback.Burst(Transform.Position, ink, 8, 3f, 0.25f);

        // Rush: its first step runs in the frame the lock-on ends.
        float travelled = 0f;
        // Cleared for each rush, or an earlier impact would replay its burst and sound after a
        // rush that ended in the open.
        hitWall = false;
        // A freeze ends the rush for good, and the stun follows as usual. At the defaults a full
        // rush lasts about 0.93 s (13 / 14).
        while (travelled < rushDistance && !Frozen)
        {
            float step = rushSpeed * Time.DeltaTime;
            var proposed = Transform.Position2 + rushDir * step;
            // Tested before moving, so the charger stops short of the wall by up to one step.
            if (LevelGeometry.OverlapsWall(proposed, bodyRadius))
            {
                hitWall = true;
                break;
            }
            Transform.Position = new Vector3(proposed, 0f);
            travelled += step;
            if (Rng.Play.Value < 0.5f)
                Feedback.Burst(new Vector3(Transform.Position2 - rushDir * bodyRadius, 0f), ink, 1, 1f, 0.2f);
            yield return null;
        }

        // Stun: a wobble that dies away.
        state = State.Stunned;
        if (hitWall)
        {
            Feedback.Burst(new Vector3(Transform.Position2 + rushDir * bodyRadius, 0f), ink, 14, 4f, 0.25f);
            Sfx.Play(SfxId.Hit, 0.6f, 0.6f);
        }
        // Each wobble is an offset from this fixed angle; adding to the current rotation would
        // make the offsets pile up.
        float baseAngle = Transform.Rotation;
        float s = 0f;
        while (s < stunTime)
        {
            s += Time.DeltaTime;
            // The swing shrinks evenly from 12 degrees: 0.55 s into a 1.1 s stun it is at most 6.
            Transform.Rotation = baseAngle + StunWobble(s, stunTime);
            yield return null;
        }
        state = State.Drift;
        // Counted from the end of the stun, so the charger drifts for at least the cooldown before
        // its next lock-on.
        nextAttack = Time.Now + cooldown;
    }

    /// <summary>The stun's rotation offset in degrees at s seconds into it.</summary>
    public static float StunWobble(float s, float stunTime) =>
        12f * MathF.Sin(18f * s) * (1f - (stunTime > 0f ? s / stunTime : 1f));

    void DrawAim(float p)
    {
        if (aim == null) return;
        // Uses the same threshold as the aim in Attack, so the switch from a thin pulsing line to
        // a thick steady one tells the player the direction is final.
        bool tracking = p < AimFreeze;
        float alpha = tracking ? 0.25f + 0.25f * Comfort.Pulse(Time.Now) : 0.85f;
        var c = Danger.WithAlpha(alpha);
        aim.StartColor = c;
        aim.EndColor = c;
        aim.widthMultiplier = tracking ? 0.06f : 0.12f;
        var from = Transform.Position2;
        aim.SetPosition(0, new Vector3(from, 0f));
        // Drawn at the full rush length, even where a wall would cut the rush short.
        aim.SetPosition(1, new Vector3(from + rushDistance * rushDir, 0f));
    }
}

using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Physics;
using Quillmere.Game.Audio;
using Quillmere.Game.Core;
using Quillmere.Game.Presentation;

namespace Quillmere.Game.Ship;

// The dash and the perfect dodge.
public sealed partial class Ghost
{
    public const string PerfectText = "PERFECT!";
    /// <summary>Close bullets still count this long after the dash itself.</summary>
    public const float NearMissGrace = 0.12f;
    public const float SquashDuration = 0.28f;

    static readonly WaitSeconds TrailLinger = new(0.08f);

    readonly Collider[] nearMissHits = new Collider[32];
    Sequence? dashRoutine, squashRoutine;

    /// <summary>Starts a dash unless locked, already dashing, cooling down or paused.</summary>
    public void TryDash()
    {
        if (ControlsLocked || isDashing || isDashOnCooldown || GameManager.isPaused) return;
        if (!IsActiveAndEnabled) return;
        dashRoutine = StartSequence((dash ??= new DashRun(this)).Set());
    }

    DashRun? dash;
    SquashRun? squash;

    // Made with the rocket, so a dash, a hit or a revive in play allocates nothing.
    void PrepareRoutines()
    {
        PrepareSequence(dash ??= new DashRun(this));
        PrepareSequence(squash ??= new SquashRun(this));
        PrepareSequence(flash ??= new HitFlash(this));
    }

    /// <summary>
    /// The dash, one physics step at a time: a burst of speed along the stick (or the nose) until the time or
    /// the distance runs out or something stops the rocket, then cruising on, the trail lingering a moment.
    /// </summary>
    sealed class DashRun : Routine
    {
        readonly Ghost g;
        Vector2 dir, start;
        float end, slowSquared;
        int state;

        public DashRun(Ghost g) => this.g = g;

        public DashRun Set()
        {
            state = 0;
            return this;
        }

        protected override bool Step()
        {
            switch (state)
            {
                case 0:
                    Begin();
                    return Run();
                case 1:
                    // Dropping under half speed means the rocket ran into something.
                    var rb = g.rb;
                    if (g.ControlsLocked || rb == null || rb.Velocity.LengthSquared() < slowSquared) return Arrive();
                    rb.Velocity = dir * g.dashSpeed;
                    rb.AngularVelocity = 0f;
                    return Run();
                case 2:
                    if (g.trail != null) g.trail.Emitting = false;
                    return false;
                default:
                    return false;
            }
        }

        void Begin()
        {
            dir = g.moveInput.LengthSquared() > FlightMath.DeadZoneSquared
                ? Vector2.Normalize(g.moveInput)
                : FlightMath.NoseOf(g.BodyRotation);

            float now = Time.Now;
            g.isDashing = true;
            g.isDashOnCooldown = true;
            g.cooldownEnd = now + g.dashDuration + g.dashCooldown;
            // A dash never shortens invulnerability left from a hit.
            g.invulnerableUntil = MathF.Max(g.invulnerableUntil, now + g.dashInvulnerability);
            g.perfectThisDash = false;
            g.nearMissUntil = now + g.dashDuration + NearMissGrace;
            g.dodgedBullets.Clear();

            g.FaceAtOnce(FlightMath.HeadingOf(dir));

            if (g.trail != null) g.trail.Emitting = true;
            Sfx.Play(SfxId.Dash, 0.9f, 1f);
            Feedback.Vibrate(15);
            g.StopSequence(g.squashRoutine);
            g.squashRoutine = g.StartSequence((g.squash ??= new SquashRun(g)).Set());
            RaiseDashed();

            start = g.BodyPosition;
            end = now + g.dashDuration;
            if (g.rb != null) g.rb.Velocity = dir * g.dashSpeed;
            slowSquared = g.dashSpeed * g.dashSpeed * 0.25f;
        }

        // The dash goes on for another physics step while it has time and distance left.
        bool Run()
        {
            if (Time.Now < end && Vector2.Distance(g.BodyPosition, start) < g.dashDistance)
            {
                state = 1;
                Yield = Wait.FixedStep;
                return true;
            }
            return Arrive();
        }

        bool Arrive()
        {
            if (g.rb != null) g.rb.Velocity = Vector2.Zero;
            g.isDashing = false;
            // Leave cruising at full speed along the dash; the flight step takes over from here.
            g.velocity = dir * g.moveSpeed;
            state = 2;
            Yield = TrailLinger;
            return true;
        }
    }

    /// <summary>Turns the body now rather than over the next step. The transform is put on the body first so the turn does not also move it.</summary>
    void FaceAtOnce(float heading)
    {
        if (rb == null)
        {
            Transform.Rotation = heading;
            return;
        }
        Transform.Position2 = rb.Position;
        rb.Rotation = heading;
    }

    /// <summary>The stretch of a dash, easing back over <see cref="SquashDuration"/>.</summary>
    sealed class SquashRun : Routine
    {
        readonly Ghost g;
        float t;

        public SquashRun(Ghost g) => this.g = g;

        public SquashRun Set()
        {
            t = 0f;
            return this;
        }

        protected override bool Step()
        {
            t += Time.DeltaTime;
            if (t < SquashDuration)
            {
                g.fx?.SetSquash(FlightMath.SquashAmount(t, SquashDuration));
                return true;
            }
            g.fx?.SetSquash(0f);
            return false;
        }
    }

    void NearMissCheck()
    {
        if (Time.Now > nearMissUntil) return;
        int n = Physics2D.OverlapCircle(BodyPosition, nearMissRadius, nearMissHits);
        for (int i = 0; i < n; i++)
        {
            var bullet = BulletOf(nearMissHits[i]);
            if (bullet != null && dodgedBullets.Add(bullet.InstanceId)) PerfectDodge(bullet.Transform.Position);
        }
    }

    /// <summary>Counts one perfect dodge at a bullet's position; the first of a dash is celebrated.</summary>
    public void PerfectDodge(Vector3 bulletPos)
    {
        var gm = Controller;
        if (gm != null) gm.PerfectDodges += 1;
        var accent = GameTheme.I.accent;
        Feedback.Burst(bulletPos, accent, 10, 3f, 0.2f);
        Feedback.Vibrate(20);
        if (perfectThisDash) return;
        perfectThisDash = true;
        Feedback.FloatingText(Transform.Position, PerfectText, accent, 4.5f, 0.9f);
        Sfx.Play(SfxId.Perfect, 1f, 1f);
        Feedback.TimeScale(0.25f, 0.12f);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var bullet = BulletOf(other);
        if (bullet == null) return;
        // A touch during a dash is a dodge, not a hit.
        if (isDashing)
        {
            if (dodgedBullets.Add(bullet.InstanceId)) PerfectDodge(bullet.Transform.Position);
        }
        else TakeHit(bullet.Transform.Position2);
    }
}

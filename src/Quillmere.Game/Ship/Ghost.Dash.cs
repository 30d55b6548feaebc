using System.Collections;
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
        dashRoutine = StartSequence(Dash());
    }

    IEnumerator Dash()
    {
        Vector2 dir = moveInput.LengthSquared() > FlightMath.DeadZoneSquared
            ? Vector2.Normalize(moveInput)
            : FlightMath.NoseOf(BodyRotation);

        float now = Time.Now;
        isDashing = true;
        isDashOnCooldown = true;
        cooldownEnd = now + dashDuration + dashCooldown;
        // A dash never shortens invulnerability left from a hit.
        invulnerableUntil = MathF.Max(invulnerableUntil, now + dashInvulnerability);
        perfectThisDash = false;
        nearMissUntil = now + dashDuration + NearMissGrace;
        dodgedBullets.Clear();

        FaceAtOnce(FlightMath.HeadingOf(dir));

        if (trail != null) trail.Emitting = true;
        Sfx.Play(SfxId.Dash, 0.9f, 1f);
        Feedback.Vibrate(15);
        StopSequence(squashRoutine);
        squashRoutine = StartSequence(Squash());
        RaiseDashed();

        Vector2 start = BodyPosition;
        float end = now + dashDuration;
        if (rb != null) rb.Velocity = dir * dashSpeed;
        float slowSquared = dashSpeed * dashSpeed * 0.25f;

        while (Time.Now < end && Vector2.Distance(BodyPosition, start) < dashDistance)
        {
            yield return Wait.FixedStep;
            // Dropping under half speed means the rocket ran into something.
            if (ControlsLocked || rb == null || rb.Velocity.LengthSquared() < slowSquared) break;
            rb.Velocity = dir * dashSpeed;
            rb.AngularVelocity = 0f;
        }

        if (rb != null) rb.Velocity = Vector2.Zero;
        isDashing = false;
        // Leave cruising at full speed along the dash; the flight step takes over from here.
        velocity = dir * moveSpeed;

        yield return TrailLinger;
        if (trail != null) trail.Emitting = false;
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

    IEnumerator Squash()
    {
        float t = 0f;
        while (true)
        {
            t += Time.DeltaTime;
            if (t >= SquashDuration) break;
            fx?.SetSquash(FlightMath.SquashAmount(t, SquashDuration));
            yield return null;
        }
        fx?.SetSquash(0f);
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

using System.Collections;
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Physics;
using Quillmere.Game.Audio;
using Quillmere.Game.Core;
using Quillmere.Game.Presentation;

namespace Quillmere.Game.Ship;

// Hits, bounces, death, revival and the portal entry.
public sealed partial class Ghost
{
    /// <summary>Invulnerability after a continue, whatever the hit invulnerability is.</summary>
    public const float ReviveInvulnerability = 2f;
    public const float PortalDuration = 0.6f;
    public const float CloakedAlpha = 0.3f;

    static readonly WaitRealSeconds FlashDark = new(0.08f);

    Sequence? flashRoutine;

    /// <summary>The level controller, if there is a live one.</summary>
    GameManager? Controller => gamemanager != null && gamemanager.IsAlive ? gamemanager : null;

    protected override void OnCollisionEnter(Collision collision)
    {
        var bullet = BulletOf(collision.OtherCollider);
        // Solid bullets hurt even mid-dash; the dash's invulnerability normally covers that.
        if (bullet != null) TakeHit(bullet.Transform.Position2);
    }

    /// <summary>One hit from a point: a hull point, a knock away from it, invulnerability and the hit's feel.</summary>
    public void TakeHit(Vector2 from)
    {
        var gm = Controller;
        if (Time.Now < invulnerableUntil || ControlsLocked || gm == null || gm.Lives <= 0) return;

        gm.Lives -= 1;
        gm.OnPlayerHit();
        invulnerableUntil = Time.Now + hitInvulnerability;
        knockVelocity = FlightMath.KnockDirection(from, BodyPosition, BodyRotation) * knockback;

        Feedback.Shake(0.7f);
        Feedback.Vibrate(70);
        Feedback.Burst(Transform.Position, GameTheme.I.danger, 14, 4f, 0.22f);
        Sfx.Play(SfxId.Hit, 1f, 1f);
        // The fatal hit gets no hit-stop: the death sequence slows time itself.
        if (gm.Lives > 0) Feedback.TimeScale(0.05f, 0.07f);

        RestartFlash();
    }

    void RestartFlash()
    {
        StopSequence(flashRoutine);
        flashRoutine = StartSequence((flash ??= new HitFlash(this)).Set());
    }

    HitFlash? flash;

    /// <summary>A dark flash, then the blink of invulnerability until it runs out.</summary>
    sealed class HitFlash : Routine
    {
        readonly Ghost g;
        float start;
        int state;

        public HitFlash(Ghost g) => this.g = g;

        public HitFlash Set()
        {
            state = 0;
            return this;
        }

        protected override bool Step()
        {
            if (state == 0)
            {
                g.tint = GameTheme.I.danger;
                state = 1;
                Yield = FlashDark;
                return true;
            }
            if (state == 1)
            {
                g.tint = g.baseColor;
                if (g.sr != null) g.sr.Enabled = true;
                start = Time.Now;
                state = 2;
            }
            if (Time.Now < g.invulnerableUntil && !g.ControlsLocked)
            {
                g.flashAlpha = FlightMath.BlinkAlpha(Time.Now - start, Comfort.ReduceMotion);
                return true;
            }
            if (g.sr != null) g.sr.Enabled = true;
            g.flashAlpha = 1f;
            return false;
        }
    }

    /// <summary>Pushes the rocket back along <paramref name="normal"/> (pointing into the arena).</summary>
    public void Bounce(Vector2 normal, float strength)
    {
        velocity = FlightMath.BounceVelocity(velocity, normal);
        knockVelocity = normal * strength;
    }

    /// <summary>Locks and hides the rocket where it is, with a burst of ink.</summary>
    public void Die()
    {
        StopEverything();
        Transform.LocalScale = baseScale;
        fx?.ResetScale();

        var at = Transform.Position;
        var ink = GameTheme.I.ink;
        Feedback.Burst(at, ink, 28, 6f, 0.3f);
        Feedback.Burst(at, ink, 16, 4f, 0.35f);
        Feedback.Shake(1f);
        Feedback.Vibrate(160);

        if (sr != null) sr.Enabled = false;
    }

    /// <summary>Brings the rocket back where it died, unable to be hit for two seconds.</summary>
    public void Revive()
    {
        if (sr != null) sr.Enabled = true;
        tint = baseColor;
        flashAlpha = 1f;
        ControlsLocked = false;
        velocity = Vector2.Zero;
        knockVelocity = Vector2.Zero;
        invulnerableUntil = Time.Now + ReviveInvulnerability;
        RestartFlash();
        Feedback.Burst(Transform.Position, GameTheme.I.accent, 18, 3f, 0.25f);
    }

    /// <summary>Locks the rocket and draws it into the portal at <paramref name="center"/>, then calls <paramref name="done"/>.</summary>
    public void EnterPortal(Vector3 center, Action? done)
    {
        StopEverything();
        if (sr != null) sr.Enabled = true;
        tint = baseColor;
        flashAlpha = 1f;
        StartSequence(EnterPortalRoutine(center, done));
    }

    /// <summary>What death and the portal share: locked, every sequence stopped, no dash, no trail.</summary>
    void StopEverything()
    {
        ControlsLocked = true;
        StopAllSequences();
        dashRoutine = squashRoutine = flashRoutine = null;
        isDashing = false;
        if (trail != null) trail.Emitting = false;
        // A squash cut short would otherwise stay on the rocket after a revive.
        fx?.SetSquash(0f);
    }

    IEnumerator EnterPortalRoutine(Vector3 center, Action? done)
    {
        Vector3 start = Transform.Position;
        float t = 0f;
        const float duration = PortalDuration;
        if (rb != null) rb.Simulated = false;
        while (t < duration)
        {
            t += Time.DeltaTime;
            // Capped so the last frame never draws a mirrored (negative) scale.
            float u = MathF.Min(t / duration, 1f);
            float k = MathF.Min(u * u, 1f);
            Transform.Position = new Vector3(start.X + (center.X - start.X) * k, start.Y + (center.Y - start.Y) * k, start.Z);
            Transform.LocalScale = baseScale * (1f - u * u);
            Transform.Rotation += (u + 0.3f) * Time.DeltaTime * 720f;
            yield return null;
        }
        Transform.LocalScale = Vector3.Zero;
        done?.Invoke();
    }
}

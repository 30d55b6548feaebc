using System.Collections;
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Physics;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Audio;
using Quillmere.Game.Core;
using Quillmere.Game.Ship;

namespace Quillmere.Game.Hazards;

/// <summary>
/// The basic turret: creeps toward a rocket that is near but out of range, and when the rocket is in range and
/// in sight it warns (glows toward danger and swells) for a moment, then fires from each muzzle. On stealth
/// levels a sentry switches this off and drives the turret with these same fields.
/// </summary>
public class Enemyfollow : Component
{
    /// <summary>Chase speed, units per second.</summary>
    public float speed;
    /// <summary>The rocket; found by its tag on the first frame.</summary>
    public Transform? player;
    /// <summary>The turret chases only while the rocket is nearer than this.</summary>
    public float lineofSite;
    /// <summary>Copied for every shot (spent copies are kept and fired again).</summary>
    public SceneObject? bullet;
    /// <summary>The main muzzle; the turret's own position when unset.</summary>
    public SceneObject? bulletPoint;
    /// <summary>More muzzles that fire with the main one; empty entries are skipped.</summary>
    public SceneObject?[]? extraBulletPoints;
    /// <summary>The turret fires only while the rocket is within this distance.</summary>
    public float shootingRange;
    /// <summary>Seconds from one volley to the earliest next.</summary>
    public float FireRate = 1f;
    /// <summary>Time of the earliest next volley.</summary>
    public float nextfiretime;
    /// <summary>Warning before each volley, so the player can react.</summary>
    public float telegraphTime = 0.45f;
    /// <summary>Hold fire while a wall stands between the muzzle and the rocket.</summary>
    public bool requireLineOfSight = true;
    public SpriteRenderer? sr;
    public Color baseColor;
    public Vector3 baseScale;
    /// <summary>While positive, when the pending volley fires; -1 when no warning is under way.</summary>
    public float chargeEnd = -1f;
    /// <summary>Keeps chase steps out of walls.</summary>
    public float bodyRadius = 0.5f;

    /// <summary>Chase steps test a slightly smaller circle, so a turret can slide along a wall it already grazes.</summary>
    public const float ChaseClearance = 0.9f;
    public const float MinFirstShotDelay = 0.3f;
    public const float ChargeVolume = 0.6f;

    public bool Charging => chargeEnd > 0f;

    protected override void Start()
    {
        player = SceneObject.FindWithTag(BulletStyle.PlayerTag)?.Transform;
        sr = GetComponent<SpriteRenderer>();
        if (sr != null) baseColor = sr.color;
        baseScale = Transform.LocalScale;
        var circle = GetComponent<CircleCollider>();
        if (circle != null) bodyRadius = circle.radius * MathF.Max(baseScale.X, baseScale.Y);
        // Staggered so a room of turrets does not fire in step.
        nextfiretime = Time.Now + Rng.Play.Range(MinFirstShotDelay, FireRate);
    }

    protected override void Update()
    {
        if (GameManager.isPaused || player == null || !player.SceneObject.IsAlive) return;
        var ghost = Ghost.Instance;
        if (ghost != null && ghost.ControlsLocked)
        {
            CancelCharge();
            return;
        }

        float now = Time.Now;
        Vector2 p = player.Position2;
        Vector2 e = Transform.Position2;
        float d = Vector2.Distance(p, e);
        bool sight = !requireLineOfSight || LevelGeometry.HasLineOfSight(Muzzle(), p);
        float warn = MathF.Max(telegraphTime, 0f);

        if (!Charging)
        {
            if (shootingRange < d && d < lineofSite)
                Chase(e, p);
            else if (d <= shootingRange && sight && nextfiretime <= now + warn)
            {
                chargeEnd = now + warn;
                Sfx.Play(SfxId.EnemyCharge, ChargeVolume * ProximityVolume(d), 1f);
            }
        }

        if (Charging)
        {
            float k = TurretMath.ChargeProgress(chargeEnd, now, warn);
            if (sr != null) sr.color = Color.Lerp(baseColor, GameTheme.I.danger, TurretMath.GlowAmount(k, Comfort.Pulse(now)));
            Transform.LocalScale = baseScale * (1f + TurretMath.ChargeSwell * k);
            if (!sight || d > TurretMath.ChargeGrace * shootingRange)
                CancelCharge();
            else if (now >= chargeEnd)
            {
                // Cleared before the volley, so the recoil's first dip shows in the frame of the shot.
                CancelCharge();
                Fire(d);
            }
        }
    }

    void Chase(Vector2 from, Vector2 to)
    {
        var next = TurretMath.StepToward(from, to, speed * Time.DeltaTime);
        // Waits this frame rather than pushing into a wall; the rocket will move.
        if (LevelGeometry.OverlapsWall(next, ChaseClearance * bodyRadius)) return;
        Transform.Position = new Vector3(next.X, next.Y, 0f);
    }

    /// <summary>One volley now: a bullet from each muzzle, the shot sound, the recoil.</summary>
    public void Fire(float distanceFromPlayer)
    {
        if (bullet != null && bullet.IsAlive)
        {
            BulletPool.Fire(bullet, MuzzlePosition(bulletPoint));
            if (extraBulletPoints != null)
                foreach (var extra in extraBulletPoints)
                    if (extra != null && extra.IsAlive)
                        BulletPool.Fire(bullet, extra.Transform.Position);
        }
        nextfiretime = Time.Now + FireRate;
        Sfx.Play(SfxId.EnemyShoot, ProximityVolume(distanceFromPlayer), 1f);
        StartSequence(Recoil());
    }

    /// <summary>Ends a warning under way and restores the turret's look.</summary>
    public void CancelCharge()
    {
        if (chargeEnd <= 0f) return;
        chargeEnd = -1f;
        if (sr != null) sr.color = baseColor;
        Transform.LocalScale = baseScale;
    }

    /// <summary>Where the main muzzle is, or the turret itself without one.</summary>
    public Vector2 Muzzle()
    {
        var at = MuzzlePosition(bulletPoint);
        return new Vector2(at.X, at.Y);
    }

    Vector3 MuzzlePosition(SceneObject? muzzle) =>
        muzzle != null && muzzle.IsAlive ? muzzle.Transform.Position : Transform.Position;

    /// <summary>Louder the nearer the rocket: 0.9 at point blank, 0.2 from 12 units on.</summary>
    public static float ProximityVolume(float distance) => TurretMath.ProximityVolume(distance);

    /// <summary>A quick dip to 88 % of the turret's size and back after each volley.</summary>
    public IEnumerator Recoil()
    {
        float t = 0f;
        while (true)
        {
            t += Time.DeltaTime;
            if (t >= TurretMath.RecoilSeconds)
            {
                Transform.LocalScale = baseScale;
                yield break;
            }
            Transform.LocalScale = baseScale * TurretMath.RecoilFactor(t);
            yield return null;
        }
    }
}

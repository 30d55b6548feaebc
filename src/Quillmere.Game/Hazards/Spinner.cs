using System.Collections;
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Audio;
using Quillmere.Game.Core;
using Quillmere.Game.Presentation;

namespace Quillmere.Game.Hazards;

/// <summary>
/// A stationary emitter that turns in place; with the rocket in range it winds up and fires straight bullets,
/// a ring at once and a spiral one by one, in turn.
/// </summary>
public class Spinner : Hazard
{
    public const float BulletLifetime = 4f;
    /// <summary>Spiral bullets fly a little slower than a ring's.</summary>
    public const float SpiralSpeedFactor = 0.9f;
    public const float SpiralStep = 32f;
    public const float SpiralGap = 0.09f;
    /// <summary>Turn rate reached at the end of a wind-up, degrees per second.</summary>
    public const float WindUpSpin = 360f;
    /// <summary>How fast the spin settles back to idle, degrees per second per second.</summary>
    public const float SpinDown = 200f;

    static readonly WaitSeconds spiralWait = new(SpiralGap);

    public Sprite? bulletSprite;
    public float activationRange = 11f;
    public float cooldown = 2.8f;
    public float telegraph = 0.6f;
    public int ringBullets = 8;
    public int spiralBullets = 12;
    public float bulletSpeed = 3.2f;
    public float idleSpin = 25f;
    public SpriteRenderer? sr;
    public Color baseColor = Color.White;
    public Vector3 baseScale = Vector3.One;
    public float nextVolley;
    public bool firing;
    public bool ringNext = true;
    public float spinSpeed;

    protected override void Start()
    {
        activationRange = HazardMath.Tuning(activationRange, 0f, 11f, this, nameof(activationRange));
        cooldown = HazardMath.Tuning(cooldown, 0f, 2.8f, this, nameof(cooldown));
        telegraph = HazardMath.Tuning(telegraph, 0f, 0.6f, this, nameof(telegraph));
        bulletSpeed = HazardMath.Tuning(bulletSpeed, 0f, 3.2f, this, nameof(bulletSpeed));
        idleSpin = HazardMath.Tuning(idleSpin, float.MinValue, 25f, this, nameof(idleSpin));
        sr = GetComponent<SpriteRenderer>();
        if (sr != null) baseColor = sr.color;
        baseScale = Transform.LocalScale;
        spinSpeed = idleSpin;
        nextVolley = Time.Now + Rng.Play.Range(1f, cooldown);
    }

    protected override void Update()
    {
        base.Update();
        float dt = Time.DeltaTime;
        // The body turns even while frozen: a paused game has no frame time anyway.
        Transform.LocalRotation += spinSpeed * dt;
        if (Frozen || firing) return;
        spinSpeed = Mathx.MoveTowards(spinSpeed, idleSpin, SpinDown * dt);
        if (Time.Now >= nextVolley && DistanceToPlayer() < activationRange) StartSequence(Volley());
    }

    /// <summary>Wind-up colour blend at progress s with the flash wave w (0..1).</summary>
    public static float WindUpBlend(float s, float wave) => Mathx.Clamp01(s * (0.6f + 0.4f * wave));

    public IEnumerator Volley()
    {
        firing = true;
        Sfx.Play(SfxId.EnemyCharge, 0.5f, 0.8f);
        float t = 0f;
        while (t < telegraph)
        {
            t += Time.DeltaTime;
            float s = t / telegraph;
            if (sr != null) sr.color = Color.Lerp(baseColor, Danger, WindUpBlend(s, Comfort.Pulse(Time.Now)));
            Transform.LocalScale = baseScale * (1f + 0.15f * s);
            spinSpeed = idleSpin + Mathx.Clamp01(s) * (WindUpSpin - idleSpin);
            PulseHalo(s);
            yield return null;
        }
        if (sr != null) sr.color = baseColor;
        Transform.LocalScale = baseScale;

        // A volley that ends frozen fires nothing and keeps its turn.
        if (!Frozen)
        {
            if (ringNext) FireRing();
            else yield return FireSpiral();
            ringNext = !ringNext;
        }
        firing = false;
        nextVolley = Time.Now + cooldown;
    }

    public void FireRing()
    {
        float a0 = Rng.Play.Range(0f, 360f);
        var at = Transform.Position;
        int n = ringBullets;
        for (int i = 0; i < n; i++)
            StraightBullet.Fire(bulletSprite, at, VectorMath.FromAngle(a0 + i * 360f / n), bulletSpeed, BulletLifetime);
        Sfx.Play(SfxId.EnemyShoot, 0.7f, 0.85f);
        Feedback.Burst(at, Danger, 8, 3f, 0.2f);
    }

    public IEnumerator FireSpiral()
    {
        float a = Rng.Play.Range(0f, 360f);
        float turn = Rng.Play.Value < 0.5f ? 1f : -1f;
        for (int i = 0; i < spiralBullets; i++)
        {
            if (Frozen) yield break;
            StraightBullet.Fire(bulletSprite, Transform.Position, VectorMath.FromAngle(a), SpiralSpeedFactor * bulletSpeed, BulletLifetime);
            if (i % 3 == 0) Sfx.Play(SfxId.EnemyShoot, 0.35f, 1.1f);
            a += turn * SpiralStep;
            yield return spiralWait;
        }
    }
}

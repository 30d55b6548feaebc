using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Physics;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Core;
using Quillmere.Game.Presentation;

namespace Quillmere.Game.Ship;

/// <summary>
/// The rocket's life on screen, without touching its physics: an engine flame that grows with thrust and flares
/// on a dash, exhaust puffs, a ring and burst at the nozzle when a dash starts, banking in turns, the dash
/// stretch and an idle breathing. Reduce motion switches off the flicker, banking and breathing.
/// </summary>
public sealed class ShipFX : Component
{
    public const string FlameName = "EngineFlame";
    public const string ExhaustName = "ExhaustPuffs";

    /// <summary>Where the engine nozzle sits in local space (rocket points along +Y).</summary>
    public Vector2 nozzle = new(0f, -0.85f);

    internal Ghost? ghost;
    internal Rigidbody? rb;
    internal SpriteRenderer? shipRenderer;
    /// <summary>What squashes, banks and breathes: the picture's object, the rocket itself when the picture sits on it.</summary>
    internal Transform? visual;
    internal Transform? flameRoot;
    internal ParticleEmitter? smoke;
    internal Vector3 baseScale = Vector3.One;
    internal float thrust;
    internal float bank;
    internal float lastHeading;
    internal float squash;
    internal float boost;

    public float Thrust => thrust;

    public void SetSquash(float amount) => squash = amount;

    /// <summary>The transform the effects scale (and the flame and exhaust hang from).</summary>
    public Transform Visual => visual ?? Transform;

    /// <summary>Puts the picture back to its resting scale (death restores the rocket's shape).</summary>
    public void ResetScale()
    {
        squash = 0f;
        Visual.LocalScale = baseScale;
    }

    float Heading => rb != null ? rb.Rotation : Transform.Rotation;

    protected override void Start()
    {
        ghost = GetComponent<Ghost>();
        rb = GetComponent<Rigidbody>();
        shipRenderer = ghost?.sr ?? Ghost.FindSprite(SceneObject);
        // Scaling the rocket itself would rescale its collider too; the effects scale only the picture's object.
        visual = shipRenderer != null && shipRenderer.SceneObject != SceneObject ? shipRenderer.Transform : Transform;
        baseScale = visual.LocalScale;
        lastHeading = Heading;

        var theme = GameTheme.I;
        var flame = new SceneObject(FlameName);
        flame.Transform.SetParent(visual, false);
        flame.Transform.LocalPosition = new Vector3(nozzle, 0f);
        flame.Transform.LocalRotation = 180f; // the flame points backwards
        flameRoot = flame.Transform;
        var core = MakeSprite("Core", flameRoot, ProceduralSprites.FlameFill, theme.accent.WithAlpha(0.9f), 4);
        core.Transform.LocalScale = new Vector3(0.8f, 0.85f, 1f);
        MakeSprite("Outline", flameRoot, ProceduralSprites.FlameOutline, theme.ink, 4);

        smoke = MakeExhaust(theme);
        Free(rings, "DashRing", ProceduralSprites.ThinRing);
        Free(bursts, "DashBurst", ProceduralSprites.Burst);
        Ghost.Dashed += OnDash;
    }

    protected override void OnDestroy() => Ghost.Dashed -= OnDash;

    ParticleEmitter MakeExhaust(GameTheme theme)
    {
        var puffs = new SceneObject(ExhaustName);
        puffs.Transform.SetParent(Visual, false);
        puffs.Transform.LocalPosition = new Vector3(nozzle, 0f);
        var e = puffs.AddComponent<ParticleEmitter>();
        e.Stop(clear: true);
        e.simulationSpace = ParticleSpace.World;
        e.startLifetime = new FloatRange(0.6f, 1.1f);
        e.startSpeed = new FloatRange(0.4f, 1.1f);
        e.startSize = new FloatRange(0.18f, 0.32f);
        e.startColor = theme.ink.WithAlpha(0.7f);
        e.maxParticles = 120;
        e.playOnAwake = false;
        e.rateOverTime = 0f;
        e.shape = EmitterShape.Cone;
        e.shapeAngle = 12f;
        e.shapeRadius = 0.05f;
        e.coneDirection = -90f; // out of the nozzle, away from the nose
        e.sizeOverLifetime = Curve.EaseInOut(0f, 0.7f, 1f, 2.4f);
        e.colorOverLifetime = new Gradient(
            [new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0.7f, 0.4f), new GradientAlphaKey(0f, 1f)]);
        e.drag = 1.5f;
        e.material = new Material(InkStyle.Plain) { Name = "ExhaustPuffs (runtime)", MainTexture = ProceduralSprites.ThinRing.Texture };
        e.sortingOrder = 2;
        e.Reserve(e.maxParticles);
        e.Play();
        return e;
    }

    protected override void LateUpdate()
    {
        var g = ghost;
        if (g == null || !g.IsAlive) return;
        float dt = Time.DeltaTime;
        bool locked = g.ControlsLocked;
        float target = g.isDashing ? 1f : locked ? 0f : Mathx.Clamp01(g.InputStrength);
        thrust = ShipFXMath.StepThrust(thrust, target, dt);
        boost = Mathx.MoveTowards(boost, 0f, ShipFXMath.BoostDecay * dt);

        bool reduce = Comfort.ReduceMotion;
        bool shipShown = shipRenderer == null || shipRenderer.Enabled;
        bool show = !locked && shipShown && !g.IsCloaked;
        float now = Time.Now;
        float flicker = reduce ? 1f : 1f + 0.06f * MathF.Sin(now * 10.7f);
        if (flameRoot != null)
        {
            if (flameRoot.SceneObject.ActiveSelf != show) flameRoot.SceneObject.SetActive(show);
            flameRoot.LocalScale = ShipFXMath.FlameScale(thrust, boost, flicker);
        }
        if (smoke != null) smoke.rateOverTime = show ? ShipFXMath.ExhaustRate(thrust, boost) : 0f;

        // While dying or entering the portal the rocket's scale belongs to the rocket.
        if (locked) return;

        float heading = Heading;
        float delta = Mathx.DeltaAngle(lastHeading, heading);
        lastHeading = heading;
        float bankTarget = reduce ? 0f : ShipFXMath.BankTarget(delta, dt);
        bank = ShipFXMath.StepBank(bank, bankTarget, dt);
        float breathing = reduce ? 0f : ShipFXMath.Breathing(g.Speed, g.moveSpeed, now);
        Visual.LocalScale = ShipFXMath.ShipScale(baseScale, bank, squash, breathing);
    }

    /// <summary>A dash flares the flame, puffs smoke and throws a ring and a burst from the nozzle.</summary>
    public void OnDash()
    {
        if (!IsActiveAndEnabled) return;
        boost = 1f;
        Vector3 at = new(Visual.TransformPoint(nozzle), Transform.Position.Z);
        smoke?.Emit(8);
        var ink = GameTheme.I.ink;
        StartSequence(Free(rings, "DashRing", ProceduralSprites.ThinRing).Set(ink, at, 0.35f, 2.2f, 0.45f, 0.8f));
        StartSequence(Free(bursts, "DashBurst", ProceduralSprites.Burst).Set(ink, at, 0.5f, 1.2f, 0.18f, 0.9f));
    }

    // The dash's ring and burst are kept and thrown again: a dash in play makes no new object.
    readonly List<SpriteFade> rings = new(), bursts = new();

    SpriteFade Free(List<SpriteFade> kept, string name, Sprite sprite)
    {
        foreach (var f in kept)
            if (!f.IsRunning && f.Alive) return f;
        kept.RemoveAll(static f => !f.Alive);
        var made = new SpriteFade(MakeSprite(name, null, sprite, Color.White, 3));
        PrepareSequence(made);
        kept.Add(made);
        return made;
    }

    /// <summary>Grows a sprite from one scale to another while it fades out, on real time, then hides it.</summary>
    sealed class SpriteFade : Routine
    {
        readonly SpriteRenderer sr;
        Vector3 at;
        float fromScale, toScale, duration, alpha, t;
        bool shown;

        public SpriteFade(SpriteRenderer sr)
        {
            this.sr = sr;
            sr.SceneObject.SetActive(false);
        }

        public bool Alive => sr.IsAlive;

        public SpriteFade Set(Color color, Vector3 at, float fromScale, float toScale, float duration, float alpha)
        {
            sr.color = color;
            this.at = at;
            this.fromScale = fromScale;
            this.toScale = toScale;
            this.duration = duration;
            this.alpha = alpha;
            t = 0f;
            shown = false;
            return this;
        }

        protected override bool Step()
        {
            if (!shown)
            {
                if (!sr.IsAlive) return false;
                sr.SceneObject.SetActive(true);
                var t0 = sr.Transform;
                t0.Position = at;
                t0.Rotation = Rng.Range(0f, 360f);
                t0.LocalScale = Vector3.One;
                shown = true;
            }
            if (t < duration && sr.IsAlive)
            {
                t += Time.UnscaledDeltaTime;
                float p = MathF.Max(0f, 1f - t / duration);
                float s = ShipFXMath.FadeScale(fromScale, toScale, p);
                sr.Transform.LocalScale = new Vector3(s, s, s);
                sr.color = sr.color.WithAlpha(p * alpha);
                return true;
            }
            if (sr.IsAlive) sr.SceneObject.SetActive(false);
            return false;
        }
    }

    /// <summary>A sprite on a new object under <paramref name="parent"/> (or at the root), drawn with the hero ink.</summary>
    public static SpriteRenderer MakeSprite(string name, Transform? parent, Sprite sprite, Color color, int order)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, false);
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.color = color;
        r.sortingOrder = order;
        r.material = InkStyle.Hero;
        return r;
    }
}

using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Rendering;
using Quillmere.Engine.Text;
using Quillmere.Game.Core;

namespace Quillmere.Game.Presentation;

/// <summary>
/// What makes the game feel physical: camera kicks, hit-stops, vibration, particle bursts and floating texts.
/// One lasting object "Feedback" made at start-up; every entry point is static and does nothing without it,
/// so anything may call it at any time.
/// </summary>
public sealed partial class Feedback : Component
{
    public const float ShakeScale = 0.14f;
    public const float ShakeDuration = 0.2f;
    public const int MaxParticles = 600;
    public const float ParticleDrag = 3f;
    public const int ParticleSortingOrder = 50;
    public const int TextSortingOrder = 60;
    public const float TextOutline = 0.2f;
    /// <summary>A floating text starts this far above the point it marks and rises this much more.</summary>
    public const float TextLift = 0.6f;
    public const float TextRise = 1.2f;
    /// <summary>Points of the unit disc this close to the centre have no direction.</summary>
    const float NoDirection = 0.00001f;

    static Feedback? instance;
    static IVibrator vibrator = DesktopVibrator.Instance;

    internal CameraShake impulse = null!;
    internal ParticleEmitter particles = null!;
    internal Sequence? timeRoutine;

    static Feedback() => EngineServices.Resetting += () =>
    {
        instance = null;
        vibrator = DesktopVibrator.Instance;
    };

    /// <summary>The one effects object; null until start-up has made it (or after it was lost).</summary>
    public static Feedback? Instance => instance != null && instance.IsAlive ? instance : null;

    /// <summary>Where vibrations go. The desktop has no motor; tests put a <see cref="VibrationRecorder"/> here.</summary>
    public static IVibrator Vibrator
    {
        get => vibrator;
        set => vibrator = value ?? DesktopVibrator.Instance;
    }

    /// <summary>True while a hit-stop holds the time scale.</summary>
    public bool HitStopRunning => timeRoutine is { IsRunning: true };

    /// <summary>The shared burst emitter.</summary>
    public ParticleEmitter Particles => particles;

    [StartupHook]
    public static void Bootstrap()
    {
        if (Instance != null) return;
        var obj = new SceneObject("Feedback");
        SceneObject.DontDestroyOnLoad(obj);
        instance = obj.AddComponent<Feedback>();
    }

    protected override void Awake()
    {
        PrepareSequence(hitStop);
        impulse = AddComponent<CameraShake>();
        impulse.shape = ImpulseShape.Bump;
        impulse.duration = ShakeDuration;
        impulse.defaultVelocity = new Vector2(0f, -1f);
        // Shakes play through hit-stops and the pause.
        impulse.ignoreTimeScale = true;

        var fx = new SceneObject("FxParticles");
        fx.SetParent(SceneObject, false);
        particles = fx.AddComponent<ParticleEmitter>();
        ConfigureEmitter(particles);
    }

    static void ConfigureEmitter(ParticleEmitter p)
    {
        p.Stop(clear: true);
        p.looping = false;
        p.playOnAwake = false;
        p.simulationSpace = ParticleSpace.World;
        // Bursts keep moving during hit-stop and pause.
        p.useUnscaledTime = true;
        p.maxParticles = MaxParticles;
        p.startSpeed = 0f;
        p.emissionEnabled = false;
        p.shape = EmitterShape.None;
        p.drag = ParticleDrag;
        p.sizeOverLifetime = Curve.Linear(0f, 1f, 1f, 0f);
        p.material = new Material(Material.DefaultShader, "FxParticles (runtime)")
        {
            MainTexture = ProceduralSprites.ThinRing.Texture,
        };
        p.sortingOrder = ParticleSortingOrder;
        p.Reserve(MaxParticles);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // ---------------------------------------------------------------- shake

    /// <summary>One camera kick in a random direction; strength is capped at 1. Off under reduce motion.</summary>
    public static void Shake(float strength)
    {
        var f = Instance;
        if (f == null || Comfort.ReduceMotion) return;
        var v = ShakeVelocity(RandomDirection(), strength);
        f.impulse.GenerateImpulseWithVelocity(new Vector3(v, 0f));
    }

    public static Vector2 ShakeVelocity(Vector2 direction, float strength) =>
        direction * (ShakeScale * MathF.Min(strength, 1f));

    /// <summary>A random unit direction from the shared generator; zero in the rare case the point has none.</summary>
    static Vector2 RandomDirection() => DirectionOf(Rng.InsideUnitCircle);

    public static Vector2 DirectionOf(Vector2 point)
    {
        float length = point.Length();
        return length > NoDirection ? point / length : Vector2.Zero;
    }

    // ---------------------------------------------------------------- hit-stop

    /// <summary>
    /// Runs time at <paramref name="scale"/> for <paramref name="realSeconds"/> of real time. A newer hit-stop
    /// replaces a running one. Not while paused, nor under reduce motion.
    /// </summary>
    public static void TimeScale(float scale, float realSeconds)
    {
        var f = Instance;
        if (f == null || GameManager.isPaused || Comfort.ReduceMotion) return;
        // A NaN wait would never end and leave the game in slow motion for good.
        if (!(realSeconds > 0f))
        {
            if (!(realSeconds == 0f)) Log.Warning($"Feedback.TimeScale was given {realSeconds} s; ending the hit-stop next frame.");
            realSeconds = 0f;
        }
        f.StopSequence(f.timeRoutine);
        f.timeRoutine = f.StartSequence(f.hitStop.Set(scale, realSeconds));
    }

    readonly HitStop hitStop;

    public Feedback() => hitStop = new HitStop(this);

    /// <summary>Holds the time scale for a while of real time, then lets go; one kept for every hit.</summary>
    sealed class HitStop : Routine
    {
        readonly Feedback owner;
        float scale, seconds;
        bool waited;

        public HitStop(Feedback owner) => this.owner = owner;

        public HitStop Set(float scale, float realSeconds)
        {
            this.scale = scale;
            seconds = realSeconds;
            waited = false;
            return this;
        }

        protected override bool Step()
        {
            if (!waited)
            {
                Time.TimeScale = scale;
                waited = true;
                Yield = RealSeconds(seconds);
                return true;
            }
            // The pause owns the time scale now; leave it at 0.
            if (!GameManager.isPaused) Time.TimeScale = 1f;
            owner.timeRoutine = null;
            return false;
        }
    }

    /// <summary>Cancels a running hit-stop. The time scale is left to the caller.</summary>
    public static void ResetTime()
    {
        var f = Instance;
        if (f == null || f.timeRoutine == null) return;
        f.StopSequence(f.timeRoutine);
        f.timeRoutine = null;
    }

    // ---------------------------------------------------------------- vibration

    /// <summary>One vibration, when the player allows it. Best effort: failures are ignored.</summary>
    public static void Vibrate(long milliseconds)
    {
        if (Instance == null || !SaveSystem.Data.vibration) return;
        // The phone rejects non-positive lengths anyway.
        if (milliseconds <= 0) return;
        try
        {
            vibrator.Vibrate(milliseconds);
        }
#pragma warning disable CA1031 // vibration never reports an error, whatever the device does
        catch (Exception)
        {
        }
#pragma warning restore CA1031
    }

    // ---------------------------------------------------------------- bursts

    /// <summary>A radial burst of <paramref name="count"/> ring particles from <paramref name="position"/>.</summary>
    public static void Burst(Vector3 position, Color color, int count, float speed, float size)
    {
        var f = Instance;
        if (f == null || count <= 0) return;
        var p = f.particles;
        if (!p.IsAlive) return;
        // Beyond the cap nothing more would be born; do not spin through a huge count for nothing.
        int n = Math.Min(count, Math.Max(0, p.maxParticles - p.ParticleCount));
        var origin = new Vector2(position.X, position.Y);
        for (int i = 0; i < n; i++)
        {
            var e = new ParticleEmitParams
            {
                Position = origin,
                Velocity = RandomDirection() * (speed * Rng.Range(0.4f, 1f)),
                StartColor = color,
                StartSize = size * Rng.Range(0.9f, 1.6f),
                StartLifetime = Rng.Range(0.35f, 0.7f),
            };
            p.Emit(e, 1);
        }
    }

    // ---------------------------------------------------------------- floating text

    /// <summary>A world label that pops up, rises and fades over <paramref name="duration"/> real seconds.</summary>
    public static void FloatingText(Vector3 position, string text, Color color, float size, float duration) =>
        Instance?.StartFloatingText(position, text, color, size, duration);

    internal Sequence StartFloatingText(Vector3 position, string text, Color color, float size, float duration) =>
        StartSequence(FreeLabel().Set(position, text ?? "", color, size, duration));

    /// <summary>Height above the start at progress u: fast first, then slowing.</summary>
    public static float TextRiseAt(float u) => TextRise * MathF.Sin(u * MathF.PI / 2f);

    /// <summary>The pop: 0.6 up to 1.15 by u 0.15, back to 1 by u 0.35, then steady.</summary>
    public static float TextScaleAt(float u)
    {
        if (u < 0.15f) return Lerp(0.6f, 1.15f, u / 0.15f);
        if (u < 0.35f) return Lerp(1.15f, 1f, (u - 0.15f) / 0.2f);
        return 1f;
    }

    /// <summary>Opaque until u 0.6, then fading linearly to nothing at u 1.</summary>
    public static float TextAlphaAt(float u) => u <= 0.6f ? 1f : Math.Clamp(1f - (u - 0.6f) / 0.4f, 0f, 1f);

    static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}

using Quillmere.Engine;
using Quillmere.Engine.Audio;
using Quillmere.Game.Core;

namespace Quillmere.Game.Audio;

/// <summary>
/// The sound-effect player: ten voices on its own object "Sfx", used in turn, playing effects that are
/// synthesized on first use (or taken from the theme) and kept for the whole run.
/// </summary>
public sealed partial class Sfx : Component
{
    public const int VoiceCount = 10;
    /// <summary>Volumes at or below this skip the play altogether.</summary>
    public const float Silent = 0.001f;
    public const float PitchJitter = 0.04f;

    static Sfx? instance;

    internal readonly List<AudioSource> pool = new(VoiceCount);
    readonly Dictionary<SfxId, AudioClip> clips = new();
    int next;

    static Sfx() => EngineServices.Resetting += () => instance = null;

    /// <summary>The one player; null until the start-up hook has run.</summary>
    public static Sfx? Instance => instance != null && instance.IsAlive ? instance : null;

    /// <summary>Index of the voice the next play takes.</summary>
    internal int Next => next;

    [StartupHook]
    public static void Bootstrap()
    {
        if (Instance != null) return;
        var obj = new SceneObject("Sfx");
        SceneObject.DontDestroyOnLoad(obj);
        instance = obj.AddComponent<Sfx>();
    }

    protected override void Awake()
    {
        for (int i = 0; i < VoiceCount; i++)
        {
            var voice = SceneObject.AddComponent<AudioSource>();
            voice.playOnAwake = false;
            // Interface clicks and result stamps sound while the game is paused.
            voice.ignoreListenerPause = true;
            pool.Add(voice);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Plays one effect at <paramref name="volume"/> (0 to 1, before the player's effects volume) and
    /// <paramref name="pitch"/> (playback rate, 1 = as made), with a little random pitch variation.
    /// Does nothing before start-up or when either volume is near zero.
    /// </summary>
    public static void Play(SfxId id, float volume = 1f, float pitch = 1f)
    {
        var sfx = Instance;
        if (sfx == null) return;
        // Written as "not above" so a NaN volume is silence too.
        if (!(volume > Silent)) return;
        float effects = SaveSystem.Data.sfxVolume;
        if (!(effects > Silent)) return;
        sfx.PlayOn(id, Math.Clamp(effects * volume, 0f, 1f), pitch);
    }

    void PlayOn(SfxId id, float gain, float pitch)
    {
        if (!float.IsFinite(pitch) || pitch <= 0f)
        {
            // A rate of 0 would freeze the one-shot on its voice for good.
            Log.Warning($"Sfx.Play({id}) was given pitch {pitch}; playing at 1.");
            pitch = 1f;
        }
        var voice = pool[next];
        next = (next + 1) % VoiceCount;
        voice.pitch = pitch * Rng.Range(1f - PitchJitter, 1f + PitchJitter);
        voice.PlayOneShot(GetClip(id), gain);
    }

    /// <summary>The clip of an effect: the theme's when it has one, else synthesized; resolved once and kept.</summary>
    public AudioClip GetClip(SfxId id)
    {
        if (clips.TryGetValue(id, out var cached) && !cached.IsDestroyed) return cached;
        var clip = IsKnown(id) ? GameTheme.I.ClipFor(id) : null;
        if (clip == null || clip.IsDestroyed) clip = Synth.Make(id);
        clips[id] = clip;
        return clip;
    }

    /// <summary>
    /// Makes the clips a level plays now, so play never stops to synthesize one. Called on a level's first
    /// frame: the synthesis draws on the shared generator, which the sentries' sweeps must draw from first.
    /// </summary>
    public static void PrepareForPlay()
    {
        var sfx = Instance;
        if (sfx == null) return;
        foreach (var id in PlayEffects) sfx.GetClip(id);
    }

    static readonly SfxId[] PlayEffects =
    {
        SfxId.Dash, SfxId.Hit, SfxId.Pickup, SfxId.PortalOpen, SfxId.PortalEnter, SfxId.EnemyShoot,
        SfxId.EnemyCharge, SfxId.Perfect, SfxId.GameOver, SfxId.Shield,
    };

    static bool IsKnown(SfxId id) => id >= SfxId.Dash && id <= SfxId.Victory;
}

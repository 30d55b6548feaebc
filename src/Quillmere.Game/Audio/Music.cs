using Quillmere.Engine;
using Quillmere.Engine.Audio;
using Quillmere.Game.Core;
using Quillmere.Game.Stealth;

namespace Quillmere.Game.Audio;

/// <summary>
/// The background music on its own object "Music": two voices that crossfade when a scene brings a new
/// track, and a hunted layer that swells in over the level track while a sentry hunts. Runs on real time
/// so it keeps moving while the game is paused.
/// </summary>
public sealed class Music : Component
{
    /// <summary>Main level at full music volume.</summary>
    public const float Level = 0.6f;
    /// <summary>Factor on the level while the game is paused.</summary>
    public const float PausedFactor = 0.45f;
    /// <summary>How far the main track ducks under a full hunted layer.</summary>
    public const float DuckDepth = 0.85f;
    public const float CrossfadeSeconds = 1.2f;
    public const float HuntRiseSeconds = 1.5f;
    public const float HuntFallSeconds = 3f;
    /// <summary>Fastest the current track's volume moves, per second.</summary>
    public const float MaxVolumeRate = 1.5f;

    const string LevelPrefix = "Level";

    static Music? instance;

    internal AudioSource a = null!, b = null!, hunt = null!;
    internal AudioSource current = null!;
    internal float fade = 1f;
    internal float huntWeight;
    internal bool inLevel;

    readonly List<AudioSource> found = new();
    SceneManager? scenes;

    static Music() => EngineServices.Resetting += () => instance = null;

    /// <summary>The one player; null until the start-up hook has run.</summary>
    public static Music? Instance => instance != null && instance.IsAlive ? instance : null;

    [StartupHook]
    public static void Bootstrap()
    {
        if (Instance != null) return;
        var obj = new SceneObject("Music");
        SceneObject.DontDestroyOnLoad(obj);
        instance = obj.AddComponent<Music>();
    }

    /// <summary>True while some sentry that still exists is hunting the rocket (the sentries' own answer).</summary>
    public static bool AnyHunter() => Watcher.AnyHunting();

    protected override void Awake()
    {
        a = MakeVoice();
        b = MakeVoice();
        hunt = MakeVoice();
        current = a;
        scenes = SceneObject.World.Scenes;
        scenes.Loaded += OnSceneLoaded;
    }

    AudioSource MakeVoice()
    {
        var voice = SceneObject.AddComponent<AudioSource>();
        voice.loop = true;
        voice.playOnAwake = false;
        voice.ignoreListenerPause = true;
        voice.volume = 0f;
        return voice;
    }

    protected override void OnDestroy()
    {
        if (scenes != null) scenes.Loaded -= OnSceneLoaded;
        if (instance == this) instance = null;
    }

    AudioSource Other => ReferenceEquals(current, a) ? b : a;

    void OnSceneLoaded(Scene scene)
    {
        var clip = TakeOverSceneMusic(scene);

        if (scene.Name.StartsWith(LevelPrefix, StringComparison.Ordinal))
        {
            inLevel = scene.Name != SceneBuildList.Chart;
            var themed = GameTheme.I.musicLevel;
            if (inLevel && themed != null && !themed.IsDestroyed) clip = themed;
        }
        else inLevel = false;

        if (clip == null || (ReferenceEquals(current.clip, clip) && current.IsPlaying)) return;

        var next = Other;
        next.Stop();
        next.clip = clip;
        next.volume = 0f;
        next.Play();
        current = next;
        fade = 0f;
    }

    /// <summary>Stops and disables every looping source the scene placed; returns the first one's clip.</summary>
    AudioClip? TakeOverSceneMusic(Scene scene)
    {
        AudioClip? first = null;
        var roots = scene.RootObjects;
        for (int r = 0; r < roots.Count; r++)
        {
            found.Clear();
            roots[r].GetComponentsInChildren(includeInactive: true, found);
            foreach (var source in found)
            {
                if (!source.loop || source.clip == null) continue;
                // An empty clip stands in for a missing file: no track, so the previous one carries on.
                if (first == null && !source.clip.IsDestroyed && source.clip.FrameCount > 0) first = source.clip;
                source.Stop();
                source.Enabled = false;
            }
        }
        found.Clear();
        return first;
    }

    protected override void Update()
    {
        float du = Time.UnscaledDeltaTime;
        fade = Mathx.MoveTowards(fade, 1f, du / CrossfadeSeconds);
        var old = Other;

        bool hunted = inLevel && AnyHunter();
        huntWeight = hunted
            ? Mathx.MoveTowards(huntWeight, 1f, du / HuntRiseSeconds)
            : Mathx.MoveTowards(huntWeight, 0f, du / HuntFallSeconds);

        if (hunt.clip == null) hunt.clip = GameTheme.I.musicHunted;

        float level = BaseVolume(SaveSystem.Data.musicVolume, GameManager.isPaused);

        bool layered = hunt.clip != null;
        if (layered)
        {
            bool playing = hunt.IsPlaying;
            if (huntWeight > 0f && !playing) hunt.Play();
            else if (huntWeight <= 0f && playing) hunt.Stop();
            hunt.volume = level * huntWeight;
        }
        float duck = layered ? 1f - DuckDepth * huntWeight : 1f;

        current.volume = Mathx.MoveTowards(current.volume, level * fade * duck, MaxVolumeRate * du);

        // The outgoing track fades from where it was: leaving a level while ducked must not jump it back up.
        old.volume = MathF.Min(old.volume, level * (1f - fade));
        if (fade >= 1f && old.IsPlaying) old.Stop();
    }

    /// <summary>musicVolume × 0.6, lowered to 45 % while paused. Bad saved values count as 0 to 1.</summary>
    internal static float BaseVolume(float musicVolume, bool paused)
    {
        float v = float.IsFinite(musicVolume) ? Math.Clamp(musicVolume, 0f, 1f) : 0f;
        return v * Level * (paused ? PausedFactor : 1f);
    }
}

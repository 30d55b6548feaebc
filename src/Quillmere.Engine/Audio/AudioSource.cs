namespace Quillmere.Engine.Audio;

/// <summary>
/// Plays a clip into the mixer: volume, pitch (as playback rate), looping, pause, and one-shots layered on top
/// with cursors of their own. Falls silent when its object is disabled or destroyed.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>One-shots a source layers at most; a further one replaces the one furthest along.</summary>
    public const int MaxOneShots = 16;

    public AudioClip? clip;
    /// <summary>0 to 1.</summary>
    public float volume = 1f;
    /// <summary>Playback rate: 2 plays twice as fast and an octave up. 0 to <see cref="MaxPitch"/>.</summary>
    public float pitch = 1f;
    public bool loop;
    /// <summary>Starts the clip before the object's first frame, and again whenever the source is re-enabled.</summary>
    public bool playOnAwake = true;
    /// <summary>Keeps sounding while <see cref="AudioListener.Paused"/> is set.</summary>
    public bool ignoreListenerPause;

    public const float MaxPitch = 8f;

    // Playback state, guarded by the mixer's lock (the mixer advances it from the audio thread).
    internal AudioClip? playingClip;
    internal double cursor;
    internal float lastGain = float.NaN; // gain of the last block mixed; NaN while silent
    internal bool playing, paused, registered;
    internal readonly OneShot[] shots = new OneShot[MaxOneShots];
    internal int shotCount;

    internal struct OneShot
    {
        public AudioClip Clip;
        public double Cursor;
        public float Scale;
    }

    // The mixer of the world this source lives in, whichever thread asks.
    AudioMixer Mixer => SceneObject.World.Services.Audio.mixer;

    /// <summary>True while the clip or any one-shot is under way and the source is not paused (a listener pause does not count).</summary>
    public bool IsPlaying
    {
        get
        {
            lock (Mixer.Gate)
                return !paused && ((playing && ReferenceEquals(playingClip, clip)) || shotCount > 0);
        }
    }

    public bool IsPaused { get { lock (Mixer.Gate) return paused; } }

    /// <summary>Seconds into the clip. Set while stopped, it is where the next <see cref="Play"/> starts.</summary>
    public float time
    {
        get
        {
            lock (Mixer.Gate)
                return (float)(cursor / (clip?.SampleRate ?? AudioClip.DefaultSampleRate));
        }
        set
        {
            var c = clip;
            if (c == null || !float.IsFinite(value)) return;
            double frame = Math.Clamp((double)value * c.SampleRate, 0, Math.Max(0, c.FrameCount - 1));
            lock (Mixer.Gate) cursor = frame;
        }
    }

    /// <summary>Starts the clip from the beginning (or from <see cref="time"/> if it was set while stopped).</summary>
    public void Play()
    {
        if (!CanSound("Play")) return;
        var c = clip;
        lock (Mixer.Gate)
        {
            if (playing || paused) cursor = 0;
            if (c != null && cursor >= c.FrameCount) cursor = 0;
            playingClip = c;
            playing = c != null && !c.IsDestroyed;
            paused = false;
        }
        Mixer.Register(this);
    }

    /// <summary>
    /// Plays a clip once over whatever this source plays, at volume × <paramref name="volumeScale"/> (0 to 1) and
    /// at the source's pitch. A paused source holds the new one-shot with the rest until UnPause.
    /// </summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null)
        {
            Log.Warning($"PlayOneShot on '{Name}' was given no clip.");
            return;
        }
        if (!CanSound("PlayOneShot") || oneShot.IsDestroyed) return;
        float scale = SanitizeVolume(volumeScale);
        lock (Mixer.Gate)
        {
            int slot = shotCount < MaxOneShots ? shotCount++ : FurthestShot();
            shots[slot] = new OneShot { Clip = oneShot, Cursor = 0, Scale = scale };
        }
        Mixer.Register(this);
    }

    /// <summary>Stops the clip and every one-shot; the next Play starts from the beginning.</summary>
    public void Stop()
    {
        lock (Mixer.Gate)
        {
            playing = false;
            paused = false;
            cursor = 0;
            lastGain = float.NaN;
            ClearShots();
        }
    }

    /// <summary>Holds the clip and its one-shots where they are.</summary>
    public void Pause()
    {
        lock (Mixer.Gate)
            if (playing || shotCount > 0) paused = true;
    }

    public void UnPause()
    {
        lock (Mixer.Gate) paused = false;
    }

    protected internal override void OnEnable()
    {
        // A source that was already running its first frame replays on re-enable; a new one waits for Start,
        // so a scene's loaded hooks can take its clip over before it makes a sound.
        if (started && playOnAwake && clip != null) Play();
    }

    protected internal override void Start()
    {
        if (playOnAwake && clip != null && !IsPlaying) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        Mixer.Unregister(this);
    }

    protected internal override void OnDestroy()
    {
        Stop();
        Mixer.Unregister(this);
    }

    bool CanSound(string what)
    {
        if (IsActiveAndEnabled) return true;
        if (IsAlive) Log.Warning($"{what} on '{Name}' ignored: its audio source is disabled or its object inactive.");
        return false;
    }

    int FurthestShot()
    {
        int best = 0;
        for (int i = 1; i < shotCount; i++)
            if (shots[i].Cursor > shots[best].Cursor) best = i;
        return best;
    }

    internal void RemoveShotAt(int k)
    {
        shots[k] = shots[--shotCount];
        shots[shotCount] = default; // let the clip go
    }

    void ClearShots()
    {
        Array.Clear(shots, 0, shotCount);
        shotCount = 0;
    }

    internal static float SanitizeVolume(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    internal static float SanitizePitch(float p) => float.IsFinite(p) ? Math.Clamp(p, 0f, MaxPitch) : 1f;
}

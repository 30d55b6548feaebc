namespace Quillmere.Engine.Audio;

/// <summary>
/// Mixes every playing source into stereo frames at 44100 Hz. The backend pulls blocks with <see cref="Mix"/>,
/// possibly from its audio thread; the main loop changes sources meanwhile. One lock guards playback state
/// (what plays, where its cursor is); plain settings (volume, pitch, loop) are read as they stand.
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = AudioClip.DefaultSampleRate;
    public const int Channels = 2;

    internal readonly object Gate = new();
    readonly List<AudioSource> sources = new(32);
    float masterVolume = 1f;
    bool listenerPaused;
    long framesMixed;

    /// <summary>Scales everything, 0 to 1.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>While set, sources hold their place in silence unless they ignore the listener pause.</summary>
    public bool ListenerPaused
    {
        get => listenerPaused;
        set => listenerPaused = value;
    }

    /// <summary>Stereo frames rendered since the last reset.</summary>
    public long FramesMixed { get { lock (Gate) return framesMixed; } }

    /// <summary>Sources that could sound now (registered and enabled), for diagnostics.</summary>
    public int SourceCount { get { lock (Gate) return sources.Count; } }

    /// <summary>
    /// Fills the caller's buffer of interleaved stereo frames (left, right, ...) with the next block of the mix.
    /// A trailing odd float is zeroed. Allocates nothing.
    /// </summary>
    public void Mix(Span<float> interleavedStereo)
    {
        interleavedStereo.Clear();
        int frames = interleavedStereo.Length / Channels;
        if (frames == 0) return;
        var buffer = interleavedStereo[..(frames * Channels)];
        lock (Gate)
        {
            float master = masterVolume;
            bool held = listenerPaused;
            for (int i = 0; i < sources.Count; i++)
                MixSource(sources[i], buffer, frames, master, held);
            framesMixed += frames;
        }
        for (int i = 0; i < buffer.Length; i++) buffer[i] = MixKernel.SoftLimit(buffer[i]);
    }

    static void MixSource(AudioSource s, Span<float> buffer, int frames, float master, bool listenerPaused)
    {
        if (s.paused || (listenerPaused && !s.ignoreListenerPause)) return;
        float gain = master * AudioSource.SanitizeVolume(s.volume);
        // A source that just started has nothing to glide from.
        float from = float.IsNaN(s.lastGain) ? gain : s.lastGain;
        float pitch = AudioSource.SanitizePitch(s.pitch);

        if (s.playing)
        {
            var clip = s.playingClip;
            if (clip == null || clip.IsDestroyed || !ReferenceEquals(clip, s.clip))
            {
                // The clip was swapped or destroyed under a playing source: that ends it.
                s.playing = false;
                s.cursor = 0;
            }
            else if (MixKernel.Add(buffer, frames, clip, ref s.cursor, Step(pitch, clip), from, gain, s.loop))
            {
                s.playing = false;
            }
        }

        for (int k = s.shotCount - 1; k >= 0; k--)
        {
            ref var shot = ref s.shots[k];
            bool ended = shot.Clip.IsDestroyed
                || MixKernel.Add(buffer, frames, shot.Clip, ref shot.Cursor, Step(pitch, shot.Clip), from * shot.Scale, gain * shot.Scale, loop: false);
            if (ended) s.RemoveShotAt(k);
        }
        s.lastGain = s.playing || s.shotCount > 0 ? gain : float.NaN;
    }

    static double Step(float pitch, AudioClip clip) => (double)pitch * clip.SampleRate / SampleRate;

    internal void Register(AudioSource s)
    {
        lock (Gate) { if (!s.registered) { s.registered = true; sources.Add(s); } }
    }

    internal void Unregister(AudioSource s)
    {
        lock (Gate) { if (s.registered) { s.registered = false; sources.Remove(s); } }
    }

    /// <summary>Back to a fresh state: no sources, full volume, not paused.</summary>
    internal void Reset()
    {
        lock (Gate)
        {
            foreach (var s in sources) s.registered = false;
            sources.Clear();
            masterVolume = 1f;
            listenerPaused = false;
            framesMixed = 0;
        }
    }
}

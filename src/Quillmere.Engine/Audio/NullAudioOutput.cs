namespace Quillmere.Engine.Audio;

/// <summary>
/// Stands in for a device: pulls the mixer at the pace of real frame time and throws the samples away, so
/// clips end and loops turn exactly as they would with speakers attached. Add it to a world as a frame system.
/// </summary>
public sealed class NullAudioOutput : IFrameSystem
{
    const int BlockFrames = 1024;

    readonly AudioMixer mixer;
    readonly float[] block = new float[BlockFrames * AudioMixer.Channels];
    double owed;

    public NullAudioOutput(AudioMixer? mixer = null) => this.mixer = mixer ?? AudioSystem.Mixer;

    public void OnLateFrame(World world) => Advance(world.Clock.UnscaledDelta);

    /// <summary>Mixes (and discards) this many seconds of output; fractions of a frame carry over.</summary>
    public void Advance(double seconds)
    {
        if (!(seconds > 0)) return;
        owed += seconds * AudioMixer.SampleRate;
        int frames = (int)owed;
        owed -= frames;
        while (frames > 0)
        {
            int n = Math.Min(frames, BlockFrames);
            mixer.Mix(block.AsSpan(0, n * AudioMixer.Channels));
            frames -= n;
        }
    }
}

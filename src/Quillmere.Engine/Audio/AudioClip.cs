namespace Quillmere.Engine.Audio;

/// <summary>Float samples at a sample rate, interleaved by channel.</summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    public string Name { get; }
    public float[] Samples { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    public bool IsDestroyed { get; private set; }

    public AudioClip(string name, float[] samples, int channels = 1, int sampleRate = DefaultSampleRate)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public int FrameCount => Samples.Length / Channels;
    public float Length => (float)FrameCount / SampleRate;

    public void Destroy() => IsDestroyed = true;

    /// <summary>Loads a resource clip ("Audio/dash"). (Stand-in until audio lands: always null.)</summary>
    public static AudioClip? LoadResource(string path) => null;
}

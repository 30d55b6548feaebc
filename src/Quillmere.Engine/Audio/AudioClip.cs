namespace Quillmere.Engine.Audio;

/// <summary>Float samples at a sample rate, interleaved by channel (mono or stereo).</summary>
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
        ArgumentNullException.ThrowIfNull(samples);
        if (channels < 1 || channels > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "Clips are mono or stereo.");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public int FrameCount => Samples.Length / Channels;
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>A destroyed clip no longer sounds; sources playing it fall silent.</summary>
    public void Destroy() => IsDestroyed = true;

    /// <summary>
    /// Loads a clip from Resources/Audio ("dash" or "Audio/dash"), trying ".ogg" then ".wav", at 44100 Hz.
    /// A missing file is null without a word (clips are optional); a broken one is null with one warning.
    /// </summary>
    public static AudioClip? LoadResource(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        string relative = path.StartsWith("Audio/", StringComparison.Ordinal) ? path : "Audio/" + path;
        string? file = Resources.Find(relative, ".ogg", ".wav");
        if (file == null) return null;
        try
        {
            return AudioFileDecoder.Decode(BoundedFile.ReadBytes(file, Resources.MaxAudioBytes), Path.GetFileName(relative));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoders throw whatever their input provokes; any of it means the file is unusable.
            Log.Warning($"Audio file '{file}' could not be read: {Storage.Words(e)}");
            return null;
        }
    }
}

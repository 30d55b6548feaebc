/*
 * Chooses a decoder by the first four bytes, so a misnamed file still decodes by its content. Ogg
 * data is read here in chunks, WAV data goes to WavDecoder, and both results pass through
 * ToStandardRate. AudioClip.LoadResource calls Decode and turns an exception into a warning and a
 * null clip.
 */
using NVorbis;

namespace Quillmere.Engine.Audio;

/// <summary>Turns Ogg Vorbis or WAV bytes into a 44100 Hz clip; throws <see cref="InvalidDataException"/> on bad data.</summary>
internal static class AudioFileDecoder
{
    public static AudioClip Decode(byte[] bytes, string name)
    {
        if (bytes.Length == 0) throw new InvalidDataException("the file is empty");
        if (bytes.Length >= 4 && bytes[0] == 'O' && bytes[1] == 'g' && bytes[2] == 'g' && bytes[3] == 'S')
            return DecodeOgg(bytes, name);
        if (bytes.Length >= 4 && bytes[0] == 'R' && bytes[1] == 'I' && bytes[2] == 'F' && bytes[3] == 'F')
            return ToStandardRate(WavDecoder.Decode(bytes, name));
        throw new InvalidDataException("neither an Ogg nor a RIFF/WAVE file");
    }

    static AudioClip DecodeOgg(byte[] bytes, string name)
    {
        using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
        int channels = reader.Channels;
        if (channels < 1 || channels > 2) throw new InvalidDataException($"{channels} channels (only mono and stereo are played)");
        int rate = reader.SampleRate;
        if (rate <= 0) throw new InvalidDataException($"sample rate {rate}");

        long total = reader.TotalSamples;
        // The stream's total counts frames, so 1000 stereo frames reserve 2000 floats. The bound
        // keeps that product within int; an unusable total falls back to room for 44100 frames,
        // and the list grows as needed.
        var samples = new List<float>(total > 0 && total < int.MaxValue / channels ? (int)total * channels : 44100 * channels);
        var chunk = new float[4096 * channels];
        int read;
        while ((read = reader.ReadSamples(chunk, 0, chunk.Length)) > 0)
            samples.AddRange(new ReadOnlySpan<float>(chunk, 0, read));
        // Drops a trailing partial frame: 9 stereo samples become 8, keeping left and right
        // paired.
        int whole = samples.Count - samples.Count % channels;
        var data = new float[whole];
        samples.CopyTo(0, data, 0, whole);
        return ToStandardRate(new AudioClip(name, data, channels, rate));
    }

    /// <summary>
    /// A clip already at 44100 Hz is returned as the same instance, without resampling.
    /// </summary>
    static AudioClip ToStandardRate(AudioClip clip) =>
        clip.SampleRate == AudioClip.DefaultSampleRate
            ? clip
            : new AudioClip(clip.Name, Resampler.Linear(clip.Samples, clip.Channels, clip.SampleRate, AudioClip.DefaultSampleRate),
                clip.Channels, AudioClip.DefaultSampleRate);
}

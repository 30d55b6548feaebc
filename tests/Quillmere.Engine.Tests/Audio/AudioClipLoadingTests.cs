/*
 * Writes WAV and OGG files into a temporary resource folder and checks what AudioClip.LoadResource
 * makes of them: good files, missing ones and broken ones. Known tones go in, and the pitch is
 * measured again from the loaded samples or from the mixer's output with AudioTestKit. A failed
 * load gives null; a broken file also logs a warning, a missing one does not. The last test builds
 * clips directly from arrays.
 */
using Quillmere.Engine.Audio;
using static Quillmere.Engine.Tests.Audio.AudioTestKit;

namespace Quillmere.Engine.Tests.Audio;

public class AudioClipLoadingTests
{
    /// <summary>
    /// Interleaved samples with 440 Hz on the first channel and 880 Hz on the second, so swapped or
    /// merged channels show up as a wrong pitch. At 44100 Hz, 0.5 s of stereo is 22050 frames, or
    /// 44100 floats.
    /// </summary>
    static float[] Tone(int rate, int channels, float seconds)
    {
        int frames = (int)(rate * seconds);
        var s = new float[frames * channels];
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++)
                s[i * channels + c] = 0.5f * MathF.Sin(2 * MathF.PI * (c == 0 ? 440 : 880) * i / rate);
        return s;
    }

    /// <summary>
    /// The 22050 and 48000 Hz rows need resampling; the 44100 Hz rows don't and are compared sample
    /// by sample as well.
    /// </summary>
    [Theory]
    [InlineData(16, 1, 44100)]
    [InlineData(16, 2, 44100)]
    [InlineData(32, 1, 44100)]
    [InlineData(32, 2, 22050)]
    [InlineData(16, 1, 48000)]
    public void A_written_wav_loads_back_at_44100_Hz_with_its_channels_and_pitch(int bits, int channels, int rate)
    {
        using var res = new TempResources();
        var written = Tone(rate, channels, 0.5f);
        File.WriteAllBytes(res.AudioPath("tone.wav"), bits == 16 ? WavFile.Pcm16(written, channels, rate) : WavFile.Float32(written, channels, rate));

        var clip = AudioClip.LoadResource("tone");

        Assert.NotNull(clip);
        Assert.Equal("tone", clip.Name);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(0.5f, clip.Length, 3);
        var left = new float[clip.FrameCount];
        for (int i = 0; i < left.Length; i++) left[i] = clip.Samples[i * channels];
        Assert.InRange(Frequency(left), 438, 442);
        if (channels == 2)
        {
            var right = new float[clip.FrameCount];
            for (int i = 0; i < right.Length; i++) right[i] = clip.Samples[i * 2 + 1];
            Assert.InRange(Frequency(right), 876, 884);
        }
        // Samples match one to one only when the rate is unchanged. The step of 101 is odd, so in
        // stereo it visits both channels in turn. One 16-bit step is about 3e-5, hence the looser
        // tolerance for 16 bits.
        if (rate == 44100)
            for (int i = 0; i < written.Length; i += 101)
                Assert.Equal(written[i], clip.Samples[i], bits == 16 ? 1e-4f : 1e-6f);
    }

    [Fact]
    public void An_ogg_file_decodes_and_plays_in_stereo_and_wins_over_a_wav_of_the_same_name()
    {
        using var tw = new TestWorld();
        using var res = new TempResources();
        File.WriteAllBytes(res.AudioPath("music.ogg"), OggFixture.Bytes);
        // A decoy: 100 silent mono frames. Two channels and a length of 0.3 s can then only come
        // from the OGG file.
        File.WriteAllBytes(res.AudioPath("music.wav"), WavFile.Pcm16(new float[100], 1, 44100));

        // The name may include the Audio folder, as here, or leave it out, as in the other tests.
        var clip = AudioClip.LoadResource("Audio/music");

        Assert.NotNull(clip);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(0.3f, clip.Length, 2);
        Source(clip, loop: true).Play();
        var mix = Render(0.25f);
        Assert.InRange(Frequency(Channel(mix, 0)), 495, 505);
        Assert.InRange(Frequency(Channel(mix, 1)), 990, 1010);
    }

    [Fact]
    public void A_missing_clip_is_null_without_a_word()
    {
        using var res = new TempResources();
        using var log = new LogRecorder();
        Assert.Null(AudioClip.LoadResource("nothing/here"));
        Assert.Null(AudioClip.LoadResource(""));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Each row fails in its own way. The noise bytes follow a fixed formula that wraps at 256 (i =
    /// 7 gives 259, stored as 3), so runs are repeatable. The cut file keeps 30 bytes, less than a
    /// plain 44-byte WAV header. Others have a well-formed start but an unsupported channel count,
    /// bit depth or rate.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFiles() => new()
    {
        { "noise.wav", Enumerable.Range(0, 200).Select(i => (byte)(i * 37)).ToArray() },
        { "cut.wav", WavFile.Pcm16(new float[64], 1, 44100)[..30] },
        { "nodata.wav", WavFile.Header(1, 16, 1, 44100, 0)[..46] },
        { "eightchannels.wav", WavFile.Header(1, 16, 8, 44100, 64) },
        { "twelvebits.wav", WavFile.Header(1, 12, 1, 44100, 64) },
        { "zerorate.wav", WavFile.Header(1, 16, 1, 0, 64) },
        { "garbage.ogg", "OggS"u8.ToArray().Concat(Enumerable.Repeat((byte)7, 300)).ToArray() },
        { "halfway.ogg", OggFixture.Bytes[..200] },
        { "empty.ogg", Array.Empty<byte>() },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_null_with_one_warning_naming_it(string file, byte[] bytes)
    {
        using var res = new TempResources();
        File.WriteAllBytes(res.AudioPath(file), bytes);
        using var log = new LogRecorder();

        // The clip is asked for without its extension, yet the warning must name the full file so
        // that it can be found.
        Assert.Null(AudioClip.LoadResource(Path.GetFileNameWithoutExtension(file)));

        var warning = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(file, warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_wav_with_an_open_ended_data_size_keeps_what_the_file_holds()
    {
        using var res = new TempResources();
        // 1000 mono samples of 16 bits take 2000 bytes at the end of the file, so the data size
        // field is the four bytes just before them.
        var bytes = WavFile.Pcm16(Enumerable.Repeat(0.25f, 1000).ToArray(), 1, 44100);
        // Streaming writers leave the size at its maximum and never come back to fix it.
        BitConverter.GetBytes(uint.MaxValue).CopyTo(bytes, bytes.Length - 2000 - 4);
        File.WriteAllBytes(res.AudioPath("stream.wav"), bytes);

        var clip = AudioClip.LoadResource("stream");

        Assert.NotNull(clip);
        Assert.Equal(1000, clip.FrameCount);
        // The last sample shows that the tail was kept and not just the count.
        Assert.Equal(0.25f, clip.Samples[999], 3);
    }

    [Fact]
    public void Clips_made_from_arrays_must_be_mono_or_stereo_at_a_real_rate()
    {
        // Six samples divide evenly by three, so it is the channel count itself that is refused.
        // The next line does the same for a rate of 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("x", new float[6], 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("x", new float[6], 1, 0));
        var stereo = new AudioClip("x", new float[10], 2);
        // Ten interleaved samples in stereo are five frames, and length in seconds counts frames,
        // not samples.
        Assert.Equal(5, stereo.FrameCount);
        Assert.Equal(5f / 44100, stereo.Length);
    }
}

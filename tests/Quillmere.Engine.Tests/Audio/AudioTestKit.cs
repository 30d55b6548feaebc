using Quillmere.Engine.Audio;

namespace Quillmere.Engine.Tests.Audio;

/// <summary>Clips, sources and measurements for the audio tests; everything is heard through the mixer's output.</summary>
static class AudioTestKit
{
    public const int Rate = AudioMixer.SampleRate;

    public static AudioClip Sine(float hz, float seconds, float amplitude = 0.5f, int rate = Rate)
    {
        var s = new float[(int)(seconds * rate)];
        for (int i = 0; i < s.Length; i++) s[i] = amplitude * MathF.Sin(2 * MathF.PI * hz * i / rate);
        return new AudioClip($"sine{hz}", s, 1, rate);
    }

    public static AudioClip Constant(float value, float seconds)
    {
        var s = new float[(int)(seconds * Rate)];
        Array.Fill(s, value);
        return new AudioClip($"dc{value}", s);
    }

    /// <summary>Sample i holds i / 44100: the output names the clip position it came from.</summary>
    public static AudioClip Ramp(float seconds)
    {
        var s = new float[(int)(seconds * Rate)];
        for (int i = 0; i < s.Length; i++) s[i] = i / (float)Rate;
        return new AudioClip("ramp", s);
    }

    public static AudioSource Source(AudioClip? clip, bool loop = false, string name = "voice")
    {
        var src = new SceneObject(name).AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.clip = clip;
        src.loop = loop;
        return src;
    }

    /// <summary>The next <paramref name="seconds"/> of the mix, interleaved stereo.</summary>
    public static float[] Render(float seconds)
    {
        var buffer = new float[(int)MathF.Round(seconds * Rate) * 2];
        // Pull in device-sized blocks so block boundaries get exercised too.
        for (int at = 0; at < buffer.Length; at += 1470)
            AudioSystem.Mixer.Mix(buffer.AsSpan(at, Math.Min(1470, buffer.Length - at)));
        return buffer;
    }

    public static float[] Channel(float[] stereo, int channel)
    {
        var c = new float[stereo.Length / 2];
        for (int i = 0; i < c.Length; i++) c[i] = stereo[2 * i + channel];
        return c;
    }

    /// <summary>Frequency from rising zero crossings: crossings between the first and the last, over the time between them.</summary>
    public static double Frequency(float[] mono, int rate = Rate)
    {
        int first = -1, last = -1, count = 0;
        for (int i = 1; i < mono.Length; i++)
        {
            if (mono[i - 1] < 0 && mono[i] >= 0)
            {
                if (first < 0) first = i; else count++;
                last = i;
            }
        }
        return count == 0 ? 0 : count / ((last - first) / (double)rate);
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        float p = 0;
        foreach (var x in samples) p = MathF.Max(p, MathF.Abs(x));
        return p;
    }
}

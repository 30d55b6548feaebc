using Quillmere.Engine.Audio;

namespace Quillmere.Game.Tests.Audio;

/// <summary>Measurements on rendered samples: pitch from zero crossings, peaks, and the mixer's output.</summary>
static class AudioProbe
{
    public const int Rate = AudioMixer.SampleRate;

    /// <summary>
    /// Mean frequency between two times, from the first and last upward zero crossings (interpolated), so
    /// a gliding tone reads as its average pitch over the window.
    /// </summary>
    public static double Frequency(float[] samples, double from, double to)
    {
        int start = Math.Max(1, (int)(from * Rate)), end = Math.Min(samples.Length, (int)(to * Rate));
        double first = -1, last = -1;
        int crossings = 0;
        for (int i = start; i < end; i++)
        {
            float p = samples[i - 1], c = samples[i];
            if (p >= 0f || c < 0f) continue;
            double at = i - 1 + p / (p - c);
            if (first < 0) first = at;
            last = at;
            crossings++;
        }
        if (crossings < 2) return 0;
        return (crossings - 1) * Rate / (last - first);
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        foreach (float s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    /// <summary>The next stretch of the mix, left channel only.</summary>
    public static float[] RenderLeft(double seconds)
    {
        int frames = (int)(seconds * Rate);
        var stereo = new float[frames * 2];
        AudioSystem.Mixer.Mix(stereo);
        var left = new float[frames];
        for (int i = 0; i < frames; i++) left[i] = stereo[2 * i];
        return left;
    }

    public static AudioClip Constant(string name, float value, double seconds)
    {
        var s = new float[(int)(seconds * Rate)];
        Array.Fill(s, value);
        return new AudioClip(name, s);
    }
}

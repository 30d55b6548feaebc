namespace Quillmere.Engine.Audio;

/// <summary>The per-sample work of the mixer: resampled clip playback added into a stereo buffer, and the limiter.</summary>
internal static class MixKernel
{
    /// <summary>Level below which the limiter leaves the sum untouched.</summary>
    public const float LimiterKnee = 0.9f;

    /// <summary>
    /// Adds <paramref name="frames"/> stereo frames of a clip, read from frame position <paramref name="pos"/>
    /// advancing by <paramref name="step"/> per output frame, with linear interpolation. Mono feeds both sides.
    /// The gain glides from <paramref name="gainFrom"/> to <paramref name="gainTo"/> across the block, so volume
    /// changed once a frame does not step audibly. Returns true when a non-looping clip ran out (the rest of the
    /// buffer is left as it was).
    /// </summary>
    public static bool Add(Span<float> stereo, int frames, AudioClip clip, ref double pos, double step, float gainFrom, float gainTo, bool loop)
    {
        var samples = clip.Samples;
        int channels = clip.Channels;
        int n = samples.Length / channels;
        if (n == 0) { pos = 0; return true; }
        if (step <= 0) return false; // frozen: holds its place, adds nothing

        if (gainFrom == 0f && gainTo == 0f) return Skip(frames, n, ref pos, step, loop);

        double p = pos;
        float gain = gainFrom, glide = (gainTo - gainFrom) / frames;
        for (int f = 0; f < frames; f++)
        {
            if (p >= n)
            {
                if (!loop) { pos = 0; return true; }
                p %= n;
            }
            int i = (int)p;
            float frac = (float)(p - i);
            int j = i + 1;
            if (j == n) j = loop ? 0 : i;
            float l, r;
            if (channels == 1)
            {
                float a = samples[i];
                l = r = (a + (samples[j] - a) * frac) * gain;
            }
            else
            {
                float a = samples[2 * i], b = samples[2 * i + 1];
                l = (a + (samples[2 * j] - a) * frac) * gain;
                r = (b + (samples[2 * j + 1] - b) * frac) * gain;
            }
            stereo[2 * f] += l;
            stereo[2 * f + 1] += r;
            p += step;
            gain += glide;
        }
        if (p >= n)
        {
            if (!loop) { pos = 0; return true; }
            p %= n;
        }
        pos = p;
        return false;
    }

    // Silent voices still move on, so a muted track is where it should be when it is turned up.
    static bool Skip(int frames, int n, ref double pos, double step, bool loop)
    {
        double p = pos + step * frames;
        if (p >= n)
        {
            if (!loop) { pos = 0; return true; }
            p %= n;
        }
        pos = p;
        return false;
    }

    /// <summary>Identity up to the knee, then a tanh shoulder that never reaches full scale; NaN becomes silence.</summary>
    public static float SoftLimit(float x)
    {
        float a = MathF.Abs(x);
        if (a <= LimiterKnee) return x;
        if (float.IsNaN(a)) return 0f;
        float over = (a - LimiterKnee) / (1f - LimiterKnee);
        float y = LimiterKnee + (1f - LimiterKnee) * MathF.Tanh(over);
        return x < 0 ? -y : y;
    }
}

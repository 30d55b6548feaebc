/*
 * Converts interleaved samples to another rate by walking the output frames, finding each one's
 * place in the input and blending the frames on either side, channel by channel.
 */
namespace Quillmere.Engine.Audio;

/// <summary>Sample-rate conversion for clips loaded at other rates.</summary>
internal static class Resampler
{
    /// <summary>Linear interpolation from one rate to another; interleaved channels stay interleaved.</summary>
    public static float[] Linear(float[] source, int channels, int fromRate, int toRate)
    {
        int inFrames = source.Length / channels;
        if (inFrames == 0 || fromRate == toRate) return (float[])source.Clone();
        // At least one frame comes out, however short the input: 1 frame from 44100 to 8000 rounds
        // to 0 and becomes 1.
        long outFrames = Math.Max(1, (long)Math.Round((double)inFrames * toRate / fromRate));
        var result = new float[outFrames * channels];
        double step = (double)fromRate / toRate;
        for (long f = 0; f < outFrames; f++)
        {
            double pos = f * step;
            int i = (int)pos;
            if (i >= inFrames) i = inFrames - 1;
            // At the end the last frame blends with itself: doubling 100 frames puts output 199 at
            // 99.5, where i and j are both 99.
            int j = Math.Min(i + 1, inFrames - 1);
            float frac = (float)(pos - i);
            for (int c = 0; c < channels; c++)
            {
                float a = source[i * channels + c], b = source[j * channels + c];
                result[f * channels + c] = a + (b - a) * frac;
            }
        }
        return result;
    }
}

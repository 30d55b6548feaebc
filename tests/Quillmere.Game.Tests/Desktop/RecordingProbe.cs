using System.Numerics;

namespace Quillmere.Game.Tests.Desktop;

/// <summary>Measurements on what a sound server played: loudness over time, gaps, and tones in the spectrum.</summary>
public static class RecordingProbe
{
    public const int Rate = SoundServer.Rate;

    /// <summary>RMS of each whole window of this many seconds between two sample indices.</summary>
    public static double[] WindowRms(float[] s, int from, int to, double seconds)
    {
        int w = (int)(seconds * Rate);
        var rms = new double[Math.Max(0, (to - from) / w)];
        for (int k = 0; k < rms.Length; k++)
        {
            double sum = 0;
            for (int i = from + k * w; i < from + (k + 1) * w; i++) sum += s[i] * s[i];
            rms[k] = Math.Sqrt(sum / w);
        }
        return rms;
    }

    /// <summary>The first and last sample of the stretch whose 10 ms windows are louder than the floor.</summary>
    public static (int First, int Last)? Sounding(float[] s, double floor)
    {
        var rms = WindowRms(s, 0, s.Length, 0.01);
        int first = Array.FindIndex(rms, r => r > floor), last = Array.FindLastIndex(rms, r => r > floor);
        if (first < 0) return null;
        int w = Rate / 100;
        return (first * w, (last + 1) * w);
    }

    /// <summary>The longest run of samples (in seconds) quieter than the threshold, and where it starts.</summary>
    public static (double Seconds, double At) LongestSilence(float[] s, int from, int to, float threshold)
    {
        int best = 0, bestAt = from, run = 0;
        for (int i = from; i < to; i++)
        {
            if (MathF.Abs(s[i]) < threshold) run++;
            else run = 0;
            if (run > best) { best = run; bestAt = i - run + 1; }
        }
        return ((double)best / Rate, (double)bestAt / Rate);
    }

    /// <summary>One short frame's strongest tone in a band, and how much of the frame's energy it holds.</summary>
    public readonly record struct Peak(double Time, double Hz, double Share);

    const int FrameSize = 1024, Hop = 256;

    /// <summary>The strongest tone between two frequencies in every frame (1024 samples, Hann, every 256).</summary>
    public static List<Peak> Peaks(float[] s, double lowHz, double highHz)
    {
        var peaks = new List<Peak>();
        var buf = new Complex[FrameSize];
        var mag = new double[FrameSize / 2];
        int lo = (int)Math.Ceiling(lowHz * FrameSize / Rate), hi = (int)(highHz * FrameSize / Rate);
        for (int start = 0; start + FrameSize <= s.Length; start += Hop)
        {
            double total = Spectrum(s, start, buf, mag);
            int best = lo;
            for (int k = lo; k <= hi; k++) if (mag[k] > mag[best]) best = k;
            if (total <= 0 || best <= 1 || best >= mag.Length - 1) continue;
            // Parabolic fit on the log magnitudes of the peak and its neighbours.
            double a = Math.Log(mag[best - 1] + 1e-12), b = Math.Log(mag[best] + 1e-12), c = Math.Log(mag[best + 1] + 1e-12);
            double offset = 0.5 * (a - c) / (a - 2 * b + c);
            double near = 0;
            for (int k = best - 2; k <= best + 2; k++) near += mag[k] * mag[k];
            peaks.Add(new Peak((start + FrameSize / 2.0) / Rate, (best + offset) * Rate / FrameSize, near / total));
        }
        return peaks;
    }

    /// <summary>A tone held steady: its start, length and mean pitch.</summary>
    public readonly record struct Tone(double Start, double Seconds, double Hz);

    /// <summary>Runs of frames whose dominant tone stays within 1 % of the run's first frame.</summary>
    public static List<Tone> Tones(List<Peak> peaks, double minShare = 0.5)
    {
        var tones = new List<Tone>();
        int i = 0;
        while (i < peaks.Count)
        {
            if (peaks[i].Share < minShare) { i++; continue; }
            int j = i + 1;
            double sum = peaks[i].Hz;
            while (j < peaks.Count && peaks[j].Share >= minShare && Math.Abs(peaks[j].Hz / peaks[i].Hz - 1) < 0.01
                   && peaks[j].Time - peaks[j - 1].Time < 1.5 * Hop / (double)Rate)
                sum += peaks[j++].Hz;
            tones.Add(new Tone(peaks[i].Time, peaks[j - 1].Time - peaks[i].Time, sum / (j - i)));
            i = j;
        }
        return tones;
    }

    /// <summary>The share of one frame's energy (1024 samples, Hann, centred on the time) within a band round a frequency.</summary>
    public static double BandShare(float[] s, double time, double hz, double halfWidth)
    {
        int start = (int)(time * Rate) - FrameSize / 2;
        if (start < 0 || start + FrameSize > s.Length) return 0;
        var mag = new double[FrameSize / 2];
        double total = Spectrum(s, start, new Complex[FrameSize], mag), band = 0;
        for (int k = 1; k < mag.Length; k++)
        {
            // Hann spreads a tone over about two bins each side of it.
            if (Math.Abs(k * (double)Rate / FrameSize - hz) <= hz * halfWidth + 2.0 * Rate / FrameSize) band += mag[k] * mag[k];
        }
        return total > 0 ? band / total : 0;
    }

    /// <summary>
    /// Two-note chimes: a held tone, then straight after it a tone at the given ratio above it, loud among
    /// whatever else plays (other effects may start with it). Answers the first note's pitch of each.
    /// </summary>
    public static List<double> Chimes(float[] s, double ratio, double lowHz, double highHz)
    {
        var found = new List<double>();
        foreach (var a in Tones(Peaks(s, lowHz, highHz)))
        {
            if (a.Seconds < 0.015) continue;
            double end = a.Start + a.Seconds;
            double second = new[] { 0.03, 0.045, 0.06 }.Max(d => BandShare(s, end + d, a.Hz * ratio, 0.015));
            if (second >= 0.25) found.Add(a.Hz);
        }
        return found;
    }

    /// <summary>One Hann-windowed frame's magnitudes into <paramref name="mag"/>; answers the frame's energy.</summary>
    static double Spectrum(float[] s, int start, Complex[] buf, double[] mag)
    {
        for (int i = 0; i < FrameSize; i++)
            buf[i] = s[start + i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (FrameSize - 1)));
        Fft(buf);
        double total = 0;
        for (int k = 1; k < mag.Length; k++) { mag[k] = buf[k].Magnitude; total += mag[k] * mag[k]; }
        return total;
    }

    static void Fft(Complex[] x)
    {
        int n = x.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j |= bit;
            if (i < j) (x[i], x[j]) = (x[j], x[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                var u = Complex.One;
                for (int k = 0; k < len / 2; k++)
                {
                    var a = x[i + k];
                    var b = x[i + k + len / 2] * u;
                    x[i + k] = a + b;
                    x[i + k + len / 2] = a - b;
                    u *= w;
                }
            }
        }
    }
}

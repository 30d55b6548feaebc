namespace Quillmere.MusicGen;

/// <summary>
/// Renders note events into one loop. Every note is written at its index modulo the loop length, so the
/// tails of the last bars ring on into the first ones and the loop's last sample flows into its first.
/// Envelopes rise and fall along half cosines and every note ends at exactly zero: no clicks anywhere.
/// </summary>
static class Synth
{
    public const int SampleRate = 22050;

    /// <summary>The echo on the melodic voices: three repeats three sixteenths apart, each quieter.</summary>
    const double EchoBeats = 0.75, EchoFeedback = 0.3;
    const int EchoRepeats = 3;

    public static float[] Render(Piece piece, IReadOnlyList<NoteEvent> events)
    {
        int n = (int)Math.Round(piece.LengthSeconds * SampleRate);
        var wet = new double[n];
        var dry = new double[n];
        var noise = new Noise((uint)piece.Seed);
        foreach (var e in events)
            Add(IsMelodic(e.Instrument) ? wet : dry, e, noise);

        var mix = new double[n];
        int delay = (int)Math.Round(EchoBeats * piece.BeatSeconds * SampleRate);
        for (int i = 0; i < n; i++)
        {
            double sum = wet[i] + dry[i], g = 1;
            for (int k = 1; k <= EchoRepeats; k++)
            {
                g *= EchoFeedback;
                sum += g * wet[Wrap(i - k * delay, n)];
            }
            mix[i] = sum;
        }
        return Finish(mix, piece.Peak);
    }

    static bool IsMelodic(Instrument i) => i is Instrument.Pad or Instrument.Pluck or Instrument.Drone;

    static int Wrap(int i, int n) => ((i % n) + n) % n;

    /// <summary>No offset, and the loudest sample at the piece's peak.</summary>
    static float[] Finish(double[] mix, double peak)
    {
        double mean = mix.Average();
        double loudest = 0;
        for (int i = 0; i < mix.Length; i++) loudest = Math.Max(loudest, Math.Abs(mix[i] - mean));
        double scale = loudest > 0 ? peak / loudest : 0;
        var result = new float[mix.Length];
        for (int i = 0; i < mix.Length; i++) result[i] = (float)((mix[i] - mean) * scale);
        return result;
    }

    static void Add(double[] bus, NoteEvent e, Noise noise)
    {
        double length = Length(e);
        int count = (int)(length * SampleRate);
        int start = (int)Math.Round(e.Start * SampleRate);
        var state = new Voicing();
        for (int k = 0; k < count; k++)
        {
            double t = (double)k / SampleRate;
            double v = Sample(e, t, length, noise, ref state);
            bus[Wrap(start + k, bus.Length)] += v * e.Velocity;
        }
    }

    static double Length(NoteEvent e) => e.Instrument switch
    {
        Instrument.Pad => e.Duration + 1.2,
        Instrument.Pluck => Math.Min(e.Duration, 1.0) + 1.4,
        Instrument.MutedPulse => 0.36,
        Instrument.DrivingPulse => Math.Min(e.Duration * 0.9, 0.22) + 0.06,
        Instrument.Drone => e.Duration + 1.0,
        Instrument.Kick => 0.36,
        Instrument.Shaker => 0.09,
        Instrument.Tom => 0.42,
        _ => throw new ArgumentOutOfRangeException(nameof(e)),
    };

    /// <summary>Running values of a note's filters.</summary>
    struct Voicing
    {
        public double Last, Low;
    }

    static double Sample(NoteEvent e, double t, double length, Noise noise, ref Voicing s)
    {
        double f = e.Frequency, d = e.Duration;
        switch (e.Instrument)
        {
            case Instrument.Pad:
            {
                double amp = Rise(t, 0.7) * Rise(length - t, Math.Min(1.2, length - 0.7));
                double body = (Sin(f, t) + Sin(f * 1.004, t, 1.3) + Sin(f * 0.996, t, 2.1)) / 3;
                return amp * (0.85 * body + 0.15 * Sin(2 * f, t, 0.4));
            }
            case Instrument.Pluck:
            {
                double amp = Rise(t, 0.004) * Math.Exp(-t / 0.45) * Rise(length - t, 0.3);
                return amp * (Sin(f, t)
                    + 0.4 * Math.Exp(-t / 0.2) * Sin(2 * f, t)
                    + 0.15 * Math.Exp(-t / 0.08) * Sin(3 * f, t)
                    + 0.06 * Math.Exp(-t / 0.05) * Sin(4 * f, t));
            }
            case Instrument.MutedPulse:
            {
                double amp = Rise(t, 0.006) * Math.Exp(-t / 0.11) * Rise(length - t, 0.08);
                return amp * (Sin(f, t) + 0.25 * Sin(2 * f, t));
            }
            case Instrument.DrivingPulse:
            {
                double amp = Rise(t, 0.004) * Math.Exp(-t / 0.09) * Rise(length - t, 0.05);
                // The first four harmonics of a saw: firm, but no buzz.
                return amp * (Sin(f, t) + 0.45 * Sin(2 * f, t) + 0.2 * Sin(3 * f, t) + 0.08 * Sin(4 * f, t));
            }
            case Instrument.Drone:
            {
                double amp = Rise(t, Math.Min(1.5, d)) * Rise(length - t, 1.0);
                double wobble = 1 + 0.002 * Math.Sin(2 * Math.PI * 4.5 * t);
                return amp * (Sin(f * wobble, t) + 0.3 * Sin(2 * f, t, 0.7) + 0.12 * Sin(3 * f, t, 1.9));
            }
            case Instrument.Kick:
            {
                double amp = Rise(t, 0.002) * Math.Exp(-t / 0.16) * Rise(length - t, 0.08);
                double phase = 2 * Math.PI * (45 * t + 75 * 0.035 * (1 - Math.Exp(-t / 0.035)));
                return amp * Math.Sin(phase);
            }
            case Instrument.Shaker:
            {
                double x = noise.Next();
                double high = x - s.Last; // a first difference keeps only the hiss
                s.Last = x;
                s.Low += 0.5 * (high - s.Low);
                return Rise(t, 0.003) * Math.Exp(-t / 0.025) * Rise(length - t, 0.03) * s.Low;
            }
            case Instrument.Tom:
            {
                double amp = Rise(t, 0.003) * Math.Exp(-t / 0.12) * Rise(length - t, 0.1);
                double phase = 2 * Math.PI * (110 * t + 50 * 0.05 * (1 - Math.Exp(-t / 0.05)));
                double tap = t < 0.012 ? 0.3 * noise.Next() * Rise(0.012 - t, 0.006) : 0;
                return amp * (Math.Sin(phase) + tap);
            }
            default: throw new ArgumentOutOfRangeException(nameof(e));
        }
    }

    static double Sin(double f, double t, double phase = 0) => Math.Sin(2 * Math.PI * f * t + phase);

    /// <summary>0 at t = 0 up to 1 at t = time along a half cosine; 1 after.</summary>
    static double Rise(double t, double time)
    {
        if (t <= 0) return 0;
        if (t >= time) return 1;
        return 0.5 - 0.5 * Math.Cos(Math.PI * t / time);
    }

    /// <summary>A small fixed-seed generator, so every run writes the same bytes.</summary>
    sealed class Noise(uint seed)
    {
        uint state = seed == 0 ? 0x9E3779B9u : seed;

        public double Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / (double)uint.MaxValue * 2 - 1;
        }
    }
}

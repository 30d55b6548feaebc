using Quillmere.Engine;
using Quillmere.Engine.Audio;

namespace Quillmere.Game.Audio;

public sealed partial class Sfx
{
    /// <summary>
    /// Renders the effects from oscillators, noise and a linear envelope, through a one-pole low-pass whose
    /// coefficient sweeps across the clip.
    /// </summary>
    public static class Synth
    {
        public const int Rate = AudioClip.DefaultSampleRate;

        const float TwoPi = 2f * MathF.PI;

        /// <summary>The clip of an effect; anything without a recipe (Victory included) is 0.01 s of silence.</summary>
        public static AudioClip Make(SfxId id) => id switch
        {
            SfxId.Dash => Build("dash", 0.22f, static (t, d) =>
                Env(t, d, 0.01f, 0.2f) * Noise() * (1f - 0.6f * t / d) * 0.55f, 0.6f, 0.08f),
            SfxId.Hit => Build("hit", 0.28f, static (t, d) =>
                Env(t, d, 0.005f, 0.25f)
                * (0.5f * Square(Sweep(t, d, 220f, 55f), t) + 0.5f * Noise() * Math.Clamp((0.08f - t) / 0.08f, 0f, 1f))
                * 0.7f, 0.5f, 0.15f),
            SfxId.Pickup => Build("pickup", 0.16f, static (t, d) =>
                Env(t, d, 0.005f, 0.12f) * Sine(t < 0.06f ? 988f : 1319f, t) * 0.5f, 1f, 1f),
            SfxId.PortalOpen => Build("portalOpen", 0.5f, static (t, d) =>
                Env(t, d, 0.02f, 0.3f)
                * (Sine(Sweep(t, d, 330f, 990f), t) + 0.4f * Sine(Sweep(t, d, 495f, 1485f), t))
                * 0.35f, 1f, 1f),
            SfxId.PortalEnter => Build("portalEnter", 0.7f, static (t, d) =>
                Env(t, d, 0.02f, 0.4f)
                * (0.6f * MathF.Sin(TwoPi * (Sweep(t, d, 200f, 1600f) + 12f * MathF.Sin(60f * t)) * t) + 0.1f * Noise())
                * 0.45f, 1f, 1f),
            SfxId.EnemyShoot => Build("enemyShoot", 0.1f, static (t, d) =>
                Env(t, d, 0.002f, 0.09f) * Square(Sweep(t, d, 880f, 260f), t) * 0.25f, 0.5f, 0.3f),
            SfxId.EnemyCharge => Build("enemyCharge", 0.4f, static (t, d) =>
                Env(t, d, 0.1f, 0.05f) * Sine(Sweep(t, d, 300f, 700f), t) * 0.18f, 1f, 1f),
            SfxId.Click => Build("click", 0.05f, static (t, d) =>
                Env(t, d, 0.001f, 0.045f) * Sine(1200f, t) * 0.35f, 1f, 1f),
            SfxId.Star => Build("star", 0.45f, static (t, d) =>
                Env(t, d, 0.003f, 0.42f)
                * (Triangle(1047f, t) + 0.5f * Sine(2094f, t) + 0.25f * Sine(3141f, t))
                * 0.35f, 1f, 1f),
            SfxId.Perfect => Build("perfect", 0.32f, static (t, d) =>
                Env(t, d, 0.003f, 0.15f) * Sine(t < 0.08f ? 784f : t < 0.16f ? 1047f : 1568f, t) * 0.45f, 1f, 1f),
            SfxId.GameOver => Build("gameOver", 0.75f, static (t, d) =>
                Env(t, d, 0.01f, 0.35f) * Triangle(t < 0.22f ? 440f : t < 0.44f ? 349f : 262f, t) * 0.45f, 1f, 1f),
            SfxId.Coin => Build("coin", 0.18f, static (t, d) =>
                Env(t, d, 0.002f, 0.15f) * Square(t < 0.05f ? 1568f : 2093f, t) * 0.2f, 0.35f, 0.35f),
            SfxId.Shield => Build("shield", 0.22f, static (t, d) =>
                Env(t, d, 0.002f, 0.2f)
                * (0.35f * Square(Sweep(t, d, 1400f, 300f), t) + 0.5f * Sine(Sweep(t, d, 700f, 150f), t))
                * 0.4f, 0.45f, 0.12f),
            _ => Build("blank", 0.01f, static (_, _) => 0f, 1f, 1f),
        };

        /// <summary>
        /// Renders f(t, duration) for ceil(duration × Rate) samples through the sweeping low-pass into a mono
        /// clip named "sfx_" + name. Samples are clamped to [-1, 1]; the filter's running value is not.
        /// </summary>
        public static AudioClip Build(string name, float duration, Func<float, float, float> f, float lowpassFrom, float lowpassTo)
        {
            ArgumentNullException.ThrowIfNull(f);
            float d = float.IsFinite(duration) && duration > 0f ? duration : 0f;
            var samples = new float[SampleCount(d)];
            float y = 0f;
            for (int i = 0; i < samples.Length; i++)
            {
                float t = (float)i / Rate;
                float x = f(t, d);
                float k = Math.Clamp(lowpassFrom + (lowpassTo - lowpassFrom) * Math.Clamp(t / d, 0f, 1f), 0f, 1f);
                y += k * (x - y);
                samples[i] = Math.Clamp(y, -1f, 1f);
            }
            return new AudioClip("sfx_" + name, samples, 1, Rate);
        }

        /// <summary>ceil(duration × Rate), read from the decimal the duration was written as.</summary>
        internal static int SampleCount(float duration)
        {
            // 0.1f is a hair above 0.1, which would otherwise cost a sample: round away the float error first.
            double exact = Math.Round((double)duration * Rate, 3);
            return (int)Math.Ceiling(exact);
        }

        /// <summary>Linear fade-in over <paramref name="attack"/> from the start, fade-out over the last <paramref name="release"/>.</summary>
        public static float Env(float t, float d, float attack, float release)
        {
            float a = attack > 0f ? Math.Clamp(t / attack, 0f, 1f) : 1f;
            float r = Math.Clamp((d - t) / MathF.Max(release, 0.0001f), 0f, 1f);
            return a * r;
        }

        /// <summary>
        /// A frequency for a phase of 2π f t: the heard pitch is the derivative of the phase, so halving the
        /// slope makes it glide linearly from f0 at the start to f1 at the end.
        /// </summary>
        public static float Sweep(float t, float d, float f0, float f1) => f0 + (f1 - f0) * (t / d) * 0.5f;

        public static float Sine(float f, float t) => MathF.Sin(TwoPi * f * t);

        public static float Square(float f, float t) => MathF.Sin(TwoPi * f * t) >= 0f ? 1f : -1f;

        /// <summary>1 at the start of each period, -1 at mid-period.</summary>
        public static float Triangle(float f, float t)
        {
            float ft = f * t;
            float p = Math.Clamp(ft - MathF.Floor(ft), 0f, 1f);
            return MathF.Abs(2f * p - 1f) * 2f - 1f;
        }

        /// <summary>White noise in [-1, 1] from the shared generator, a new value on every call.</summary>
        public static float Noise() => 2f * Rng.Value - 1f;
    }
}

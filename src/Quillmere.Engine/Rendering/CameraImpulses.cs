/*
 * Holds the live impulses in a fixed array, oldest first, and works out how far they push the
 * camera together. Add stamps each one with a start time from its chosen clock and a seed of its
 * own. Update then drops those that have run their duration, adds up Displacement for the rest and
 * keeps the sum in Offset, which stays unchanged until the next Update or Clear. Displacement and
 * Noise use only their arguments, so equal inputs give equal motion.
 */
using System.Numerics;

namespace Quillmere.Engine.Rendering;

/// <summary>The world's live shake impulses, summed into one camera offset each frame.</summary>
public sealed class CameraImpulses
{
    /// <summary>Impulses alive at once; a new one beyond this replaces the oldest.</summary>
    public const int Capacity = 32;

    struct Impulse
    {
        public Vector2 Velocity;
        public float Duration, Frequency;
        public ImpulseShape Shape;
        public bool Unscaled;
        public double Start;
        public uint Seed;
    }

    readonly Impulse[] live = new Impulse[Capacity];
    int count;
    uint nextSeed = 1;
    readonly Clock clock;

    internal CameraImpulses(Clock clock) => this.clock = clock;

    public int Count => count;

    /// <summary>The summed displacement of the last <see cref="Update"/>.</summary>
    public Vector2 Offset { get; private set; }

    public void Add(Vector2 velocity, float duration, ImpulseShape shape, float frequency = 18f, bool ignoreTimeScale = true)
    {
        // Written as a negation so that a NaN duration is refused too.
        if (!(duration > 0f) || velocity == Vector2.Zero) return;
        if (count == Capacity)
        {
            // Index 0 is the oldest, so shifting down by one drops it and keeps the order.
            Array.Copy(live, 1, live, 0, Capacity - 1);
            count--;
        }
        live[count++] = new Impulse
        {
            Velocity = velocity, Duration = duration, Frequency = frequency, Shape = shape, Unscaled = ignoreTimeScale,
            Start = ignoreTimeScale ? clock.UnscaledTime : clock.ScaledTime, Seed = nextSeed++,
        };
    }

    public void Clear()
    {
        count = 0;
        Offset = Vector2.Zero;
    }

    /// <summary>Drops finished impulses and sums the rest at the clocks' current time.</summary>
    public Vector2 Update()
    {
        var sum = Vector2.Zero;
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var im = live[i];
            // Age must come from the clock that gave Start, or the two times would not compare.
            double now = im.Unscaled ? clock.UnscaledTime : clock.ScaledTime;
            float t = (float)(now - im.Start);
            if (t >= im.Duration) continue;
            sum += Displacement(im.Velocity, im.Shape, t, im.Duration, im.Frequency, im.Seed);
            // w never passes i, so survivors close up in place without overwriting entries still
            // to be read.
            live[w++] = im;
        }
        count = w;
        Offset = sum;
        return sum;
    }

    /// <summary>Where one impulse puts the camera <paramref name="t"/> seconds in.</summary>
    public static Vector2 Displacement(Vector2 velocity, ImpulseShape shape, float t, float duration, float frequency, uint seed)
    {
        if (!(t >= 0f) || !(t < duration)) return Vector2.Zero;
        float u = t / duration;
        float fade = (1f - u) * (1f - u);
        switch (shape)
        {
            case ImpulseShape.Recoil:
                return velocity * fade;
            case ImpulseShape.Explosion:
                // A quarter of the frequency is used: 18 gives 4.5 swings a second, starting at
                // full velocity.
                return velocity * (MathF.Cos(2f * MathF.PI * frequency * 0.25f * t) * fade);
            case ImpulseShape.Rumble:
            {
                float x = t * frequency;
                var side = VectorMath.Perpendicular(velocity);
                return (velocity * Noise(seed, x) + side * (0.5f * Noise(seed + 7919u, x))) * fade;
            }
            default:
                // Half a sine wave: zero at the start, full velocity at u = 0.5, back towards zero
                // at the end.
                return velocity * MathF.Sin(MathF.PI * u);
        }
    }

    /// <summary>Smooth value noise in [-1, 1] from a seed, one new value per unit of x.</summary>
    public static float Noise(uint seed, float x)
    {
        float f = MathF.Floor(x);
        int i = (int)f;
        float u = x - f;
        // Smoothstep flattens the slope at whole x, so neighbouring segments join without a kink;
        // 0.25 becomes about 0.156.
        u = u * u * (3f - 2f * u);
        float a = Hash(seed, i), b = Hash(seed, i + 1);
        return a + (b - a) * u;
    }

    static float Hash(uint seed, int i)
    {
        uint h = seed * 0x9E3779B1u ^ (uint)i * 0x85EBCA77u;
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
        // Maps the low 24 bits to about -1 to 1: 0 gives -1 and 0x7FFFFF gives 0.
        return (h & 0xFFFFFF) / (float)0x7FFFFF - 1f;
    }
}

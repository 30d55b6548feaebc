namespace Quillmere.Engine.Rendering;

/// <summary>
/// A keyframed float curve (widths along a line, sizes over a particle's life). Times outside the keys hold the
/// first or last value; a curve without keys is 0.
/// </summary>
public sealed class Curve
{
    CurveKey[] keys;
    int count;

    CurveMode mode;

    public CurveMode Mode
    {
        get => mode;
        set { mode = value; Version++; }
    }

    /// <summary>Bumped on every change, so a line can tell its width still holds.</summary>
    internal int Version { get; private set; }

    /// <summary>The renderer that owns this instance; a renderer replaces a curve it does not own before changing it.</summary>
    internal object? owner;

    public Curve() : this(CurveMode.Linear) { }

    public Curve(params CurveKey[] keys) : this(CurveMode.Linear, keys) { }

    public Curve(CurveMode mode, params CurveKey[] keys)
    {
        Mode = mode;
        this.keys = new CurveKey[Math.Max(2, keys.Length)];
        SetKeys(keys);
    }

    public static Curve Constant(float value) => new(new CurveKey(0f, value));

    public static Curve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(CurveMode.Linear, new CurveKey(timeStart, valueStart), new CurveKey(timeEnd, valueEnd));

    public static Curve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(CurveMode.Smooth, new CurveKey(timeStart, valueStart), new CurveKey(timeEnd, valueEnd));

    public int KeyCount => count;
    public ReadOnlySpan<CurveKey> Keys => keys.AsSpan(0, count);

    /// <summary>Replaces the keys (kept sorted by time; equal times keep their given order).</summary>
    public void SetKeys(ReadOnlySpan<CurveKey> newKeys)
    {
        foreach (var k in newKeys)
            if (!float.IsFinite(k.Time) || !float.IsFinite(k.Value))
                throw new ArgumentException($"Curve key ({k.Time}, {k.Value}) is not a finite number.", nameof(newKeys));
        if (newKeys.Length > keys.Length) keys = new CurveKey[newKeys.Length];
        newKeys.CopyTo(keys);
        count = newKeys.Length;
        SortKeys();
        Version++;
    }

    public void AddKey(float time, float value)
    {
        if (!float.IsFinite(time) || !float.IsFinite(value))
            throw new ArgumentException($"Curve key ({time}, {value}) is not a finite number.");
        if (count == keys.Length) Array.Resize(ref keys, keys.Length * 2);
        keys[count++] = new CurveKey(time, value);
        SortKeys();
        Version++;
    }

    void SortKeys()
    {
        // Insertion sort: stable, and curves hold a handful of keys.
        for (int i = 1; i < count; i++)
        {
            var k = keys[i];
            int j = i - 1;
            while (j >= 0 && keys[j].Time > k.Time) { keys[j + 1] = keys[j]; j--; }
            keys[j + 1] = k;
        }
    }

    public float Evaluate(float time)
    {
        if (count == 0) return 0f;
        if (count == 1 || !(time > keys[0].Time)) return keys[0].Value;
        if (time >= keys[count - 1].Time) return keys[count - 1].Value;
        int i = 1;
        while (keys[i].Time < time) i++;
        var a = keys[i - 1];
        var b = keys[i];
        float span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        float u = (time - a.Time) / span;
        if (Mode == CurveMode.Linear) return a.Value + (b.Value - a.Value) * u;
        return Hermite(a.Value, b.Value, Tangent(i - 1) * span, Tangent(i) * span, u);
    }

    /// <summary>Slope at a key: the chord through its neighbours, flat at the ends.</summary>
    float Tangent(int i)
    {
        if (i <= 0 || i >= count - 1) return 0f;
        float dt = keys[i + 1].Time - keys[i - 1].Time;
        return dt > 0f ? (keys[i + 1].Value - keys[i - 1].Value) / dt : 0f;
    }

    /// <summary>Cubic Hermite between p0 and p1 with end tangents m0, m1 (already scaled by the span).</summary>
    public static float Hermite(float p0, float p1, float m0, float m1, float u)
    {
        float u2 = u * u, u3 = u2 * u;
        return (2f * u3 - 3f * u2 + 1f) * p0 + (u3 - 2f * u2 + u) * m0 + (-2f * u3 + 3f * u2) * p1 + (u3 - u2) * m1;
    }

    public Curve Clone()
    {
        var c = new Curve(Mode);
        c.SetKeys(Keys);
        return c;
    }
}

namespace Quillmere.Engine.Rendering;

/// <summary>
/// Colour over a parameter from 0 to 1, with colour keys and alpha keys kept apart. No colour keys means
/// white, no alpha keys means opaque. Setting keys reuses the arrays, so a gradient can be refilled every frame.
/// </summary>
public sealed class Gradient
{
    GradientColorKey[] colorKeys = new GradientColorKey[2];
    GradientAlphaKey[] alphaKeys = new GradientAlphaKey[2];
    // Key times apart from the keys, so lookups walk plain floats.
    float[] colorTimes = new float[2];
    float[] alphaTimes = new float[2];
    int colorCount, alphaCount;

    GradientMode mode;

    public GradientMode Mode
    {
        get => mode;
        set { mode = value; Version++; }
    }

    /// <summary>Bumped on every change, so a line can tell its colours still hold.</summary>
    internal int Version { get; private set; }

    /// <summary>The renderer that owns this instance; a renderer copies a gradient it does not own before changing it.</summary>
    internal object? owner;

    public Gradient() { }

    public Gradient(Color start, Color end) => SetColors(start, end);

    public Gradient(ReadOnlySpan<GradientColorKey> colors, ReadOnlySpan<GradientAlphaKey> alphas) => SetKeys(colors, alphas);

    public ReadOnlySpan<GradientColorKey> ColorKeys => colorKeys.AsSpan(0, colorCount);
    public ReadOnlySpan<GradientAlphaKey> AlphaKeys => alphaKeys.AsSpan(0, alphaCount);

    public void SetKeys(ReadOnlySpan<GradientColorKey> colors, ReadOnlySpan<GradientAlphaKey> alphas)
    {
        if (colors.Length > colorKeys.Length) colorKeys = new GradientColorKey[colors.Length];
        if (alphas.Length > alphaKeys.Length) alphaKeys = new GradientAlphaKey[alphas.Length];
        colorCount = 0;
        foreach (var k in colors) colorKeys[colorCount++] = new GradientColorKey(k.Color, ClampTime(k.Time));
        alphaCount = 0;
        foreach (var k in alphas) alphaKeys[alphaCount++] = new GradientAlphaKey(k.Alpha, ClampTime(k.Time));
        SortColors();
        SortAlphas();
        SyncTimes();
        Version++;
    }

    void SyncTimes()
    {
        if (colorTimes.Length < colorKeys.Length) colorTimes = new float[colorKeys.Length];
        if (alphaTimes.Length < alphaKeys.Length) alphaTimes = new float[alphaKeys.Length];
        for (int i = 0; i < colorCount; i++) colorTimes[i] = colorKeys[i].Time;
        for (int i = 0; i < alphaCount; i++) alphaTimes[i] = alphaKeys[i].Time;
    }

    /// <summary>Two keys each: <paramref name="start"/> at 0 and <paramref name="end"/> at 1, alpha included.</summary>
    public void SetColors(Color start, Color end)
    {
        colorKeys[0] = new GradientColorKey(start, 0f);
        colorKeys[1] = new GradientColorKey(end, 1f);
        alphaKeys[0] = new GradientAlphaKey(start.A, 0f);
        alphaKeys[1] = new GradientAlphaKey(end.A, 1f);
        colorCount = alphaCount = 2;
        SyncTimes();
        Version++;
    }

    /// <summary>The colour at the first key time (red, green, blue and alpha).</summary>
    public Color Start => Evaluate(0f);
    public Color End => Evaluate(1f);

    public Color Evaluate(float t)
    {
        if (!float.IsFinite(t)) t = 0f;
        float r = 1f, g = 1f, b = 1f, a = 1f;
        if (colorCount > 0)
        {
            int i = Find(colorTimes.AsSpan(0, colorCount), t, out float u);
            var c0 = colorKeys[i].Color;
            if (u > 0f)
            {
                var c1 = colorKeys[i + 1].Color;
                r = c0.R + (c1.R - c0.R) * u; g = c0.G + (c1.G - c0.G) * u; b = c0.B + (c1.B - c0.B) * u;
            }
            else { r = c0.R; g = c0.G; b = c0.B; }
        }
        if (alphaCount > 0)
        {
            int i = Find(alphaTimes.AsSpan(0, alphaCount), t, out float u);
            a = alphaKeys[i].Alpha;
            if (u > 0f) a += (alphaKeys[i + 1].Alpha - a) * u;
        }
        return new Color(r, g, b, a);
    }

    /// <summary>Index of the key to start from and the blend towards the next (0 when holding a key).</summary>
    int Find(ReadOnlySpan<float> times, float t, out float u)
    {
        u = 0f;
        int n = times.Length;
        if (n == 1 || t <= times[0]) return 0;
        if (t >= times[n - 1]) return n - 1;
        int i = 1;
        while (times[i] < t) i++;
        if (Mode == GradientMode.Fixed) return i;
        float t0 = times[i - 1], t1 = times[i];
        u = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
        return i - 1;
    }

    static float ClampTime(float t) => float.IsFinite(t) ? Mathx.Clamp01(t) : 0f;

    void SortColors()
    {
        for (int i = 1; i < colorCount; i++)
        {
            var k = colorKeys[i];
            int j = i - 1;
            while (j >= 0 && colorKeys[j].Time > k.Time) { colorKeys[j + 1] = colorKeys[j]; j--; }
            colorKeys[j + 1] = k;
        }
    }

    void SortAlphas()
    {
        for (int i = 1; i < alphaCount; i++)
        {
            var k = alphaKeys[i];
            int j = i - 1;
            while (j >= 0 && alphaKeys[j].Time > k.Time) { alphaKeys[j + 1] = alphaKeys[j]; j--; }
            alphaKeys[j + 1] = k;
        }
    }

    public void CopyFrom(Gradient other)
    {
        if (ReferenceEquals(other, this)) return;
        Mode = other.Mode;
        SetKeys(other.ColorKeys, other.AlphaKeys);
    }

    public Gradient Clone()
    {
        var g = new Gradient();
        g.CopyFrom(this);
        return g;
    }
}

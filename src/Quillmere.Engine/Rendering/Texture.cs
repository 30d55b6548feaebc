namespace Quillmere.Engine.Rendering;

/// <summary>
/// A texture made from a CPU pixel buffer (8-bit RGBA, bottom row first, as the game's generators write them).
/// The backend uploads it when it first sees it and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    static int nextId;

    public int Id { get; } = Interlocked.Increment(ref nextId);
    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA bytes, row by row from the bottom row up.</summary>
    public byte[] Pixels { get; }
    public FilterMode Filter { get; set; } = FilterMode.Bilinear;
    public WrapMode Wrap { get; set; } = WrapMode.Clamp;
    /// <summary>Bumped by <see cref="Apply"/>; the backend re-uploads on change.</summary>
    public int Version { get; private set; } = 1;
    public bool IsDestroyed { get; private set; }

    /// <summary>The longest side a texture may have: what every graphics card the game runs on can take.</summary>
    public const int MaxSide = 8192;

    public Texture(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        if (width > MaxSide || height > MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"a texture may be at most {MaxSide} x {MaxSide} pixels, not {width} x {height}");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    public void SetPixel(int x, int y, Color c)
    {
        uint v = c.ToRgba32();
        int i = (y * Width + x) * 4;
        Pixels[i] = (byte)v;
        Pixels[i + 1] = (byte)(v >> 8);
        Pixels[i + 2] = (byte)(v >> 16);
        Pixels[i + 3] = (byte)(v >> 24);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        const float k = 1f / 255f;
        return new Color(Pixels[i] * k, Pixels[i + 1] * k, Pixels[i + 2] * k, Pixels[i + 3] * k);
    }

    public void Fill(Color c)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) SetPixel(x, y, c);
    }

    /// <summary>Marks the pixels changed so the backend uploads them again.</summary>
    public void Apply() => Version++;

    public void Destroy() => IsDestroyed = true;

    /// <summary>A 1x1 white texture, for untextured drawing.</summary>
    public static Texture White { get; } = MakeWhite();

    static Texture MakeWhite()
    {
        var t = new Texture(1, 1, "white") { Filter = FilterMode.Point };
        t.Fill(Color.White);
        return t;
    }
}

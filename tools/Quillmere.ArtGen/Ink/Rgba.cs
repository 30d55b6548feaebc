namespace Quillmere.ArtGen.Ink;

/// <summary>A straight-alpha colour, channels 0 to 1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    // The theme's palette, repeated here so the pictures match the game's own ink and paper.
    public static readonly Rgba Ink = new(0.1f, 0.08f, 0.08f);
    public static readonly Rgba Paper = new(0.95f, 0.93f, 0.86f);
    public static readonly Rgba Amber = new(0.93f, 0.58f, 0.18f);
    /// <summary>The white of a fill that must stand off the paper behind it.</summary>
    public static readonly Rgba Sheet = new(0.995f, 0.985f, 0.955f);
    /// <summary>A light amber wash for glows and lamp glass.</summary>
    public static readonly Rgba AmberPale = new(0.98f, 0.80f, 0.50f);

    public Rgba WithAlpha(float a) => this with { A = a };
}

namespace Quillmere.Engine.Text;

/// <summary>The rich-text state of one character. Colour and size are resolved against the label's own.</summary>
public readonly record struct CharStyle
{
    /// <summary>A colour from a colour tag, or null for the label's colour.</summary>
    public Color? Color { get; init; }
    /// <summary>Multiplier of the label's font size (percent size tags).</summary>
    public float SizeScale { get; init; } = 1f;
    /// <summary>Absolute size from a size tag, or 0 for none; wins over <see cref="SizeScale"/>.</summary>
    public float Size { get; init; }
    public bool Bold { get; init; }
    public bool Strike { get; init; }

    public CharStyle() { }

    public static CharStyle Plain { get; } = new();

    public float ResolveSize(float labelSize) => Size > 0f ? Size : labelSize * SizeScale;

    public Color ResolveColor(Color labelColor) => Color ?? labelColor;
}

using System.Globalization;

namespace Quillmere.Engine.Text;

/// <summary>
/// The markup labels understand: &lt;color=#RRGGBB&gt; (also #RGB, #RGBA, #RRGGBBAA and basic colour names),
/// &lt;size=70%&gt; (of the label's size; a bare number is an absolute size, "em" a multiple), &lt;b&gt; and
/// &lt;s&gt;, each closed by its own end tag. Tags nest; a tag left open runs to the end; an end tag with
/// nothing to close is dropped. Anything else between angle brackets prints as it is written.
/// </summary>
public static class RichText
{
    const int MaxTagLength = 128;

    static readonly (string Name, Color Color)[] NamedColors =
    {
        ("black", new Color(0f, 0f, 0f)),
        ("white", new Color(1f, 1f, 1f)),
        ("red", new Color(1f, 0f, 0f)),
        ("green", new Color(0f, 1f, 0f)),
        ("blue", new Color(0f, 0f, 1f)),
        ("yellow", new Color(1f, 1f, 0f)),
        ("orange", new Color(1f, 0.5f, 0f)),
        ("purple", new Color(0.63f, 0.13f, 0.94f)),
        ("grey", new Color(0.5f, 0.5f, 0.5f)),
        ("gray", new Color(0.5f, 0.5f, 0.5f)),
    };

    /// <summary>
    /// Fills <paramref name="into"/> with the printable characters of <paramref name="text"/>. With
    /// <paramref name="markup"/> off every character prints, angle brackets included. With
    /// <paramref name="bold"/> the text starts bold, as if it opened with a bold tag (a closing tag ends it).
    /// </summary>
    public static void Parse(string? text, StyledText into, bool markup = true, bool bold = false)
    {
        into.Clear();
        if (string.IsNullOrEmpty(text)) return;
        var state = new State();
        if (bold) state.Open(TagKind.Bold, false, default);
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (markup && ch == '<' && TryTag(text, i, ref state, out int next))
            {
                i = next;
                continue;
            }
            int cp = ch;
            int len = 1;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                len = 2;
            }
            into.Add(new StyledChar(cp, i, state.Current));
            i += len;
        }
    }

    /// <summary>Parses "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a basic colour name.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length > 1 && value[0] == '#')
        {
            var hex = value[1..];
            if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
            const float k = 1f / 255f, k4 = 1f / 15f;
            switch (hex.Length)
            {
                case 3: color = new Color((v >> 8 & 0xF) * k4, (v >> 4 & 0xF) * k4, (v & 0xF) * k4); return true;
                case 4: color = new Color((v >> 12 & 0xF) * k4, (v >> 8 & 0xF) * k4, (v >> 4 & 0xF) * k4, (v & 0xF) * k4); return true;
                case 6: color = new Color((v >> 16 & 0xFF) * k, (v >> 8 & 0xFF) * k, (v & 0xFF) * k); return true;
                case 8: color = new Color((v >> 24 & 0xFF) * k, (v >> 16 & 0xFF) * k, (v >> 8 & 0xFF) * k, (v & 0xFF) * k); return true;
                default: return false;
            }
        }
        foreach (var (name, c) in NamedColors)
            if (value.Equals(name, StringComparison.OrdinalIgnoreCase)) { color = c; return true; }
        return false;
    }

    /// <summary>Parses "70%" (scale 0.7), "1.5em" (scale 1.5) or "40" (absolute size 40).</summary>
    public static bool TryParseSize(ReadOnlySpan<char> value, out float scale, out float absolute)
    {
        scale = 1f;
        absolute = 0f;
        var number = value;
        bool percent = false, em = false;
        if (number.EndsWith("%")) { percent = true; number = number[..^1]; }
        else if (number.EndsWith("em", StringComparison.OrdinalIgnoreCase)) { em = true; number = number[..^2]; }
        if (!float.TryParse(number, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float v)) return false;
        if (!(v > 0f) || float.IsInfinity(v)) return false;
        if (percent) scale = v / 100f;
        else if (em) scale = v;
        else absolute = v;
        return true;
    }

    /// <summary>Applies the tag starting at text[start] ('&lt;') when it is one we know and well formed.</summary>
    static bool TryTag(string text, int start, ref State state, out int next)
    {
        next = start;
        int limit = Math.Min(text.Length, start + MaxTagLength);
        int end = -1;
        for (int j = start + 1; j < limit; j++)
        {
            if (text[j] == '>') { end = j; break; }
            if (text[j] == '<') return false;
        }
        if (end < 0) return false;

        var body = text.AsSpan(start + 1, end - start - 1);
        bool closing = body.Length > 0 && body[0] == '/';
        if (closing) body = body[1..];
        ReadOnlySpan<char> name = body, value = default;
        int eq = body.IndexOf('=');
        bool hasValue = eq >= 0;
        if (hasValue)
        {
            name = body[..eq];
            value = Unquote(body[(eq + 1)..]);
        }

        bool ok;
        if (closing) ok = !hasValue && state.Close(Kind(name));
        else ok = state.Open(Kind(name), hasValue, value);
        if (ok) next = end + 1;
        return ok;
    }

    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    static TagKind Kind(ReadOnlySpan<char> name)
    {
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase) || name.Equals("colour", StringComparison.OrdinalIgnoreCase)) return TagKind.Color;
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) return TagKind.Size;
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) return TagKind.Bold;
        if (name.Equals("s", StringComparison.OrdinalIgnoreCase)) return TagKind.Strike;
        return TagKind.Unknown;
    }

    enum TagKind { Unknown, Color, Size, Bold, Strike }

    /// <summary>Open tags, one stack per kind, so &lt;b&gt;&lt;s&gt;&lt;/b&gt;&lt;/s&gt; closes what each names.</summary>
    struct State
    {
        Stack<Color>? colors;
        Stack<(float Scale, float Size)>? sizes;
        int bold, strike;
        public CharStyle Current { get; private set; }

        public State() => Current = CharStyle.Plain;

        public bool Open(TagKind kind, bool hasValue, ReadOnlySpan<char> value)
        {
            switch (kind)
            {
                case TagKind.Color:
                    if (!hasValue || !TryParseColor(value, out var c)) return false;
                    (colors ??= new Stack<Color>()).Push(c);
                    break;
                case TagKind.Size:
                    if (!hasValue || !TryParseSize(value, out float scale, out float size)) return false;
                    (sizes ??= new Stack<(float, float)>()).Push((scale, size));
                    break;
                case TagKind.Bold when !hasValue: bold++; break;
                case TagKind.Strike when !hasValue: strike++; break;
                default: return false;
            }
            Refresh();
            return true;
        }

        public bool Close(TagKind kind)
        {
            switch (kind)
            {
                case TagKind.Color: colors?.TryPop(out _); break;
                case TagKind.Size: sizes?.TryPop(out _); break;
                case TagKind.Bold: if (bold > 0) bold--; break;
                case TagKind.Strike: if (strike > 0) strike--; break;
                default: return false;
            }
            Refresh();
            return true;
        }

        void Refresh()
        {
            var size = sizes != null && sizes.Count > 0 ? sizes.Peek() : (1f, 0f);
            Current = new CharStyle
            {
                Color = colors != null && colors.Count > 0 ? colors.Peek() : null,
                SizeScale = size.Item1,
                Size = size.Item2,
                Bold = bold > 0,
                Strike = strike > 0,
            };
        }
    }
}

namespace Quillmere.Game.Core;

/// <summary>
/// Texts made from one or two whole numbers, each made once and kept: a counter that changes in play
/// (hull, astronauts aboard, a countdown) builds no new string.
/// </summary>
public sealed class NumberTexts
{
    readonly Func<int, int, string> format;
    readonly Dictionary<long, string> made = new();

    public NumberTexts(Func<int, int, string> format) => this.format = format;

    public string Get(int a, int b = 0)
    {
        long key = ((long)a << 32) | (uint)b;
        if (!made.TryGetValue(key, out var text))
        {
            text = format(a, b);
            made[key] = text;
        }
        return text;
    }

    /// <summary>Makes the texts for a from 0 to <paramref name="last"/> now, before play needs them.</summary>
    public void Prepare(int last, int b = 0)
    {
        for (int a = 0; a <= last; a++) Get(a, b);
    }
}

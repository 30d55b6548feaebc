/*
 * Turns one well-formed file into a repeatable stream of damaged copies for feeding to readers. Of
 * walks the kinds of damage in a fixed rotation and draws the details from a single seeded Random.
 * Some kinds work on the raw bytes, while others splice text at character offsets found by the
 * token regex and then encode the result again. ValueTokens and KeyTokens share that regex and
 * split its matches by whether a colon follows. The label of each case describes the damage, so
 * that a failing case can be recognised.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Quillmere.Game.Tests.Flows;

/// <summary>
/// Seeded damage to a well-formed file: byte-level noise and JSON-aware swaps of single values, so the cases
/// reach past the parser into the readers' checks. The same seed gives the same cases on every run.
/// </summary>
public static partial class Mutations
{
    public readonly record struct Case(int Index, string Label, byte[] Bytes)
    {
        /// <summary>
        /// Replaces the record's generated text, which would show the bytes only as a type name.
        /// </summary>
        public override string ToString() => $"case {Index} ({Label})";
    }

    /// <summary>
    /// Valid JSON numbers at or past the edges of numeric types: 2147483648 is one more than an int
    /// holds, 3.5e38 exceeds the largest float, and 1e400 exceeds the largest double.
    /// </summary>
    static readonly string[] HugeNumbers = { "1e400", "-1e400", "1e-400", "99999999999999999999999", "2147483648", "-2147483649", "3.5e38", "-0", "0.0000000000000000000001" };
    /// <summary>
    /// The bare entries are not legal JSON numbers and test the parser; the quoted ones parse as
    /// strings and get as far as the code that wanted a number.
    /// </summary>
    static readonly string[] NotNumbers = { "NaN", "Infinity", "-Infinity", "\"NaN\"", "\"Infinity\"", "nan", "1.5.2", "0x10", "+1", ".5", "01" };
    /// <summary>
    /// Each entry is valid JSON by itself, so the file still parses and only the type or shape of
    /// the value is unexpected.
    /// </summary>
    static readonly string[] OtherTypes = { "\"x\"", "\"\"", "[]", "{}", "null", "true", "false", "0", "-1", "1.5", "[1, 2]", "{\"a\": 1}", "[null]", "[[]]" };
    static readonly string[] OddStrings =
    {
        "\"\\ud800\"", "\"\\udc00x\"", "\"\\u0000\"", "\"../../../etc/passwd\"", "\"/etc/passwd\"", "\"C:\\\\x\"",
        "\"" + new string('x', 5000) + "\"", "\"Sprites/Nope\"", "\"Fonts/Nope\"", "\"\\n\\t\"", "\"é ✓ 🚀\"", "\" \"",
    };

    /// <summary>
    /// Must equal the number of arms in the switch in Of, counting the default. A smaller number
    /// leaves the last arms unreached, and a larger one gives the extra turns to SwapKey.
    /// </summary>
    const int Kinds = 13;

    /// <summary><paramref name="count"/> damaged copies of <paramref name="original"/>, cycling through every kind of damage.</summary>
    public static IEnumerable<Case> Of(byte[] original, int seed, int count)
    {
        // One generator serves all cases in order, so a case depends on every draw before it.
        // Raising count keeps the earlier cases, but adding a draw to any kind changes the cases
        // that follow. Each enumeration starts again from the seed.
        var random = new Random(seed);
        string text = Encoding.UTF8.GetString(original);
        var values = ValueTokens(text);
        for (int i = 0; i < count; i++)
        {
            // With 13 kinds, cases 0, 13 and 26 are all bit flips, so a count below 13 leaves some
            // kinds out.
            int kind = i % Kinds;
            var (label, bytes) = kind switch
            {
                0 => ("bit flips", FlipBits(original, random)),
                1 => Truncate(original, random),
                2 => ("inserted bytes", Insert(original, random)),
                3 => ("deep nesting", Bytes(DeepNesting(text, values, random))),
                4 => Swap(text, values, random, "huge number", HugeNumbers, numbersOnly: true),
                5 => Swap(text, values, random, "not a number", NotNumbers, numbersOnly: true),
                6 => Swap(text, values, random, "wrong type", OtherTypes, numbersOnly: false),
                7 => Swap(text, values, random, "odd string", OddStrings, numbersOnly: false),
                8 => ("byte order mark", Concat(new byte[] { 0xEF, 0xBB, 0xBF }, random.Next(2) == 0 ? original : FlipBits(original, random))),
                9 => ("empty", Bytes(random.Next(3) switch { 0 => "", 1 => "   \n", _ => "\0" })),
                10 => ("random bytes", RandomBytes(random)),
                11 => ("duplicated text", Duplicate(original, random)),
                _ => SwapKey(text, random),
            };
            yield return new Case(i, label, bytes);
        }
    }

    static byte[] Bytes(string s) => Encoding.UTF8.GetBytes(s);

    static byte[] Concat(byte[] a, byte[] b) => a.Concat(b).ToArray();

    /// <summary>
    /// Flips one to four bits in a clone, since the original is reused for later cases. The same
    /// bit can be drawn twice, which puts it back.
    /// </summary>
    static byte[] FlipBits(byte[] original, Random random)
    {
        var copy = (byte[])original.Clone();
        if (copy.Length == 0) return copy;
        int flips = random.Next(1, 5);
        for (int f = 0; f < flips; f++) copy[random.Next(copy.Length)] ^= (byte)(1 << random.Next(8));
        return copy;
    }

    static (string, byte[]) Truncate(byte[] original, Random random)
    {
        // The cut falls before the last byte at the latest, so a non-empty file loses at least one
        // byte, possibly in the middle of a multi-byte character.
        int at = random.Next(original.Length);
        return ($"truncated at {at}", original[..at]);
    }

    static byte[] Insert(byte[] original, Random random)
    {
        // The + 1 lets the noise land after the last byte as well.
        int at = random.Next(original.Length + 1);
        var noise = new byte[random.Next(1, 9)];
        random.NextBytes(noise);
        return original[..at].Concat(noise).Concat(original[at..]).ToArray();
    }

    static byte[] Duplicate(byte[] original, Random random)
    {
        // The run is 1 to 200 bytes, capped by what is left: from offset 950 of 1000 bytes, at
        // most 50 are copied.
        int from = random.Next(original.Length), length = random.Next(1, Math.Min(200, original.Length - from) + 1);
        int at = random.Next(original.Length + 1);
        return original[..at].Concat(original.Skip(from).Take(length)).Concat(original[at..]).ToArray();
    }

    static byte[] RandomBytes(Random random)
    {
        var b = new byte[random.Next(1, 2000)];
        random.NextBytes(b);
        return b;
    }

    static string DeepNesting(string text, List<(int Start, int Length, bool Number)> values, Random random)
    {
        // Half the cases go 60 to 69 levels deep, on both sides of System.Text.Json's default
        // limit of 64; the rest go into the thousands to strain recursive readers.
        int depth = random.Next(2) == 0 ? random.Next(60, 70) : random.Next(1000, 20000);
        string nested = random.Next(2) == 0
            ? new string('[', depth) + "1" + new string(']', depth)
            : string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "1" + new string('}', depth);
        // The nesting becomes the whole document when there is no value to replace, and otherwise
        // about one time in four.
        if (values.Count == 0 || random.Next(4) == 0) return nested;
        var (start, length, _) = values[random.Next(values.Count)];
        return text[..start] + nested + text[(start + length)..];
    }

    static (string, byte[]) Swap(string text, List<(int Start, int Length, bool Number)> values, Random random, string label, string[] replacements, bool numbersOnly)
    {
        var pool = numbersOnly ? values.Where(v => v.Number).ToList() : values;
        // A file without numbers falls back to any value; one without values at all becomes just
        // the replacement.
        if (pool.Count == 0) pool = values;
        string replacement = replacements[random.Next(replacements.Length)];
        if (pool.Count == 0) return (label, Bytes(replacement));
        var (start, length, _) = pool[random.Next(pool.Count)];
        // In {"a": 12} the value has start 6 and length 2, so text up to 6, the replacement and
        // text from 8 are joined.
        return ($"{label}: {text.Substring(start, length)} -> {Excerpt(replacement)} at {start}", Bytes(text[..start] + replacement + text[(start + length)..]));
    }

    static (string, byte[]) SwapKey(string text, Random random)
    {
        var keys = KeyTokens(text);
        string replacement = OddStrings[random.Next(OddStrings.Length)];
        if (keys.Count == 0) return ("odd key", Bytes("{" + replacement + ": 1}"));
        var (start, length) = keys[random.Next(keys.Count)];
        return ($"odd key: {text.Substring(start, length)} -> {Excerpt(replacement)} at {start}", Bytes(text[..start] + replacement + text[(start + length)..]));
    }

    static List<(int Start, int Length)> KeyTokens(string text)
    {
        var list = new List<(int, int)>();
        foreach (Match m in Token().Matches(text))
        {
            // Only quoted matches can be keys; this also drops comments, which start with a slash.
            if (m.Value[0] != '"') continue;
            int after = m.Index + m.Length;
            while (after < text.Length && char.IsWhiteSpace(text[after])) after++;
            if (after < text.Length && text[after] == ':') list.Add((m.Index, m.Length));
        }
        return list;
    }

    /// <summary>
    /// Keeps labels readable when the replacement is the 5000-character string.
    /// </summary>
    static string Excerpt(string s) => s.Length <= 30 ? s : s[..30] + "...";

    /// <summary>Every value in the text (numbers, strings that are not keys, literals), with whether it is a number.</summary>
    static List<(int Start, int Length, bool Number)> ValueTokens(string text)
    {
        // Holds scalars only: the regex does not match arrays or objects as wholes, just the
        // values inside them.
        var list = new List<(int, int, bool)>();
        foreach (Match m in Token().Matches(text))
        {
            // The comment alternative comes first in the regex and takes the rest of its line, so
            // it has to be discarded here. A // inside a string is unaffected, because the match
            // begins at the quote.
            if (m.Value.StartsWith("//", StringComparison.Ordinal)) continue;
            if (m.Value[0] == '"')
            {
                int after = m.Index + m.Length;
                while (after < text.Length && char.IsWhiteSpace(text[after])) after++;
                if (after < text.Length && text[after] == ':') continue; // a key
            }
            // The first character is enough to tell: strings start with a quote and literals with
            // a letter.
            list.Add((m.Index, m.Length, m.Value[0] is '-' or (>= '0' and <= '9')));
        }
        return list;
    }

    // Comments in the game's own files are skipped so their words are not taken for values.
    [GeneratedRegex("""//[^\n]*|"(?:[^"\\]|\\.)*"|-?\d+(?:\.\d+)?(?:[eE][+-]?\d+)?|\btrue\b|\bfalse\b|\bnull\b""")]
    private static partial Regex TokenPattern();

    static Regex Token() => TokenPattern();
}

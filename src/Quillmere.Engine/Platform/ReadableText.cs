using System.Text;
using System.Text.Json;

namespace Quillmere.Engine;

/// <summary>Text from outside (a decoder's error, a value out of a file) made fit for a log line.</summary>
public static class ReadableText
{
    /// <summary>Control characters dropped (tabs and line breaks become spaces), runs of spaces folded, trimmed.</summary>
    public static string Clean(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            if (c is '\t' or '\n' or '\r') AppendSpace(sb);
            else if (char.IsControl(c) || c == '\uFFFD') continue;
            else if (c == ' ') AppendSpace(sb);
            else sb.Append(c);
        }
        return sb.ToString().Trim();
    }

    static void AppendSpace(StringBuilder sb)
    {
        if (sb.Length > 0 && sb[^1] != ' ') sb.Append(' ');
    }

    /// <summary>A value quoted from a file, cleaned and cut to a readable length.</summary>
    public static string Excerpt(string raw, int max = 40)
    {
        string clean = Clean(raw);
        return clean.Length <= max ? clean : clean[..max] + "...";
    }

    /// <summary>How a message names the kind of a JSON value it found: "an array", "a string", "true or false".</summary>
    public static string KindOf(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}

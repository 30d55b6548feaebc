using System.Text.Json;

namespace Quillmere.Engine;

/// <summary>
/// Integer preferences kept in "prefs.json" in the data folder. Reads are loaded once; writes stay
/// in memory until <see cref="Flush"/>.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";

    /// <summary>Where a preferences file that could not be read is kept when new preferences replace it.</summary>
    public const string UnreadableCopyName = FileName + Storage.UnreadableSuffix;

    internal sealed class State
    {
        public Dictionary<string, int>? values;
        public bool dirty;
    }

    static State S => World.Active.Services.Prefs;

    static Dictionary<string, int> Values
    {
        get
        {
            var s = S;
            return s.values ?? Read(s);
        }
    }

    static Dictionary<string, int> Read(State s)
    {
        var values = s.values = new Dictionary<string, int>(StringComparer.Ordinal);
        string? problem;
        try
        {
            string? text = Storage.Read(FileName, out problem);
            if (text != null) problem = Parse(text, values);
        }
        // A key escaping half a surrogate pair parses, then throws when read out.
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            problem = Storage.Words(e);
        }
        if (problem != null)
        {
            // The unlocked rescues may still be read off the damaged file by hand: the next flush keeps it aside.
            values.Clear();
            Storage.MarkUnreadable(FileName);
            Log.Warning($"Preferences file '{Storage.Describe(FileName)}' could not be read, using defaults: {problem}");
        }
        return values;
    }

    /// <summary>
    /// Null when every value is a whole number in int range (4, 4.0 and 4e0 all read as 4), else what is wrong:
    /// a value that is not, dropped quietly, would be written over as the default at the next flush.
    /// </summary>
    static string? Parse(string text, Dictionary<string, int> into)
    {
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) return $"expected a JSON object, found {ReadableText.KindOf(doc.RootElement)}";
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (WholeNumber(p.Value) is not int v)
                return $"'{ReadableText.Excerpt(p.Name)}' should be a whole number from {int.MinValue} to {int.MaxValue}, found {ReadableText.Excerpt(p.Value.GetRawText())}";
            into[p.Name] = v;
        }
        return null;
    }

    /// <summary>A JSON number that is a whole number within int range, however it is written; else null.</summary>
    public static int? WholeNumber(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Number) return null;
        if (v.TryGetInt32(out int i)) return i;
        if (!v.TryGetDouble(out double d) || d != Math.Floor(d) || d < int.MinValue || d > int.MaxValue) return null;
        return (int)d;
    }

    /// <summary>Reads the file now if it has not been read (so a damaged one is reported at start).</summary>
    public static void Load() => _ = Values;

    public static int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out int v) ? v : defaultValue;
    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static void SetInt(string key, int value)
    {
        Values[key] = value;
        S.dirty = true;
    }

    public static void DeleteKey(string key) { if (Values.Remove(key)) S.dirty = true; }

    public static void DeleteAll() { Values.Clear(); S.dirty = true; }

    /// <summary>Writes the preferences if anything changed since the last flush. Never throws.</summary>
    public static void Flush()
    {
        var s = S;
        if (!s.dirty) return;
        string text;
        try
        {
            text = ToJson(Values);
        }
        // A key no JSON can hold (half a surrogate pair) must not stop the caller, a level's completion among them.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Failed to write preferences: " + Storage.Words(e));
            return;
        }
        // Failures are logged by Storage, once; the values stay in memory and are tried again at the next flush.
        if (Storage.Write(FileName, text, "Failed to write preferences") == null) s.dirty = false;
    }

    /// <summary>
    /// The file's text: one number per key, sorted, indented. Written by hand rather than by the reflecting
    /// serializer, whose first use costs a level's completion frame tens of milliseconds.
    /// </summary>
    internal static string ToJson(Dictionary<string, int> values)
    {
        var keys = new string[values.Count];
        values.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var k in keys) w.WriteNumber(k, values[k]);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Forgets the in-memory copy so the next read goes to disk (new data folder, tests).</summary>
    public static void Reset()
    {
        var s = S;
        s.values = null;
        s.dirty = false;
    }
}

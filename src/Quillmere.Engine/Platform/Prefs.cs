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
    public const string UnreadableCopyName = FileName + ".unreadable";

    static Dictionary<string, int>? values;
    static bool dirty;
    // The file on disk failed to load and has not been replaced yet.
    static bool diskFileUnreadable;

    static Dictionary<string, int> Values
    {
        get
        {
            if (values != null) return values;
            values = new Dictionary<string, int>(StringComparer.Ordinal);
            try
            {
                if (Storage.Exists(FileName))
                {
                    using var doc = JsonDocument.Parse(Storage.ReadAllText(FileName));
                    if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
                    foreach (var p in doc.RootElement.EnumerateObject())
                        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v))
                            values[p.Name] = v;
                }
            }
            // InvalidOperationException: a key escaping half a surrogate pair parses, then throws when read out.
            catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
            {
                values.Clear();
                diskFileUnreadable = true;
                Log.Warning($"Preferences file '{Storage.PathOf(FileName)}' could not be read, using defaults: {e.Message}");
            }
            return values;
        }
    }

    public static int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out int v) ? v : defaultValue;
    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static void SetInt(string key, int value)
    {
        Values[key] = value;
        dirty = true;
    }

    public static void DeleteKey(string key) { if (Values.Remove(key)) dirty = true; }

    public static void DeleteAll() { Values.Clear(); dirty = true; }

    /// <summary>Writes the preferences if anything changed since the last flush.</summary>
    public static void Flush()
    {
        if (!dirty) return;
        try
        {
            var sorted = new SortedDictionary<string, int>(Values, StringComparer.Ordinal);
            string text = JsonSerializer.Serialize(sorted, new JsonSerializerOptions { WriteIndented = true });
            // The unlocked rescues may still be read off a damaged file by hand: keep it rather than write over it.
            if (diskFileUnreadable) Storage.KeepUnreadable(FileName);
            Storage.WriteAtomic(FileName, text);
            diskFileUnreadable = false;
            dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Failed to write preferences: {e.Message}");
        }
    }

    /// <summary>Forgets the in-memory copy so the next read goes to disk (new data folder, tests).</summary>
    public static void Reset() { values = null; dirty = false; diskFileUnreadable = false; }
}

using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Quillmere.Game.Core;

/// <summary>
/// save.json as text: written by hand so the key order, the indentation and the float digits are ours
/// (0.7 stays 0.7, 1.0 stays 1.0) and read field by field so unknown keys are skipped.
/// </summary>
internal static class SaveFileFormat
{
    // "\n" on every platform so the file is the same text wherever it was written.
    static readonly JsonWriterOptions WriterOptions = new() { Indented = true, NewLine = "\n" };

    public static string Write(SaveData d)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("version", d.version);
            WriteInts(w, "levelStars", d.levelStars);
            WriteFloats(w, "bestTimes", d.bestTimes);
            w.WriteNumber("stardust", d.stardust);
            WriteInts(w, "upgrades", d.upgrades);
            w.WriteNumber("perfectDodges", d.perfectDodges);
            WriteStrings(w, "ownedSkins", d.ownedSkins);
            w.WriteString("selectedSkin", d.selectedSkin);
            WriteFloat(w, "musicVolume", d.musicVolume);
            WriteFloat(w, "sfxVolume", d.sfxVolume);
            w.WriteBoolean("vibration", d.vibration);
            w.WriteBoolean("leftHanded", d.leftHanded);
            WriteFloat(w, "stickScale", d.stickScale);
            w.WriteBoolean("reduceMotion", d.reduceMotion);
            w.WriteBoolean("onboardingDone", d.onboardingDone);
            WriteStrings(w, "seenHazards", d.seenHazards);
            w.WriteBoolean("bestGhost", d.bestGhost);
            w.WriteNumber("assistSpeed", d.assistSpeed);
            w.WriteNumber("assistNotice", d.assistNotice);
            w.WriteNumber("assistHull", d.assistHull);
            WriteInts(w, "assistedLevels", d.assistedLevels);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Shortest text that reads back to the same float, always with a decimal point or exponent.</summary>
    internal static string FormatFloat(float v)
    {
        // JSON has no NaN or infinity; one bad value must not make the whole file unreadable.
        if (!float.IsFinite(v)) return "0.0";
        string s = v.ToString("R", CultureInfo.InvariantCulture);
        return s.AsSpan().IndexOfAny('.', 'E') < 0 ? s + ".0" : s;
    }

    static void WriteFloat(Utf8JsonWriter w, string key, float v)
    {
        w.WritePropertyName(key);
        w.WriteRawValue(FormatFloat(v));
    }

    static void WriteInts(Utf8JsonWriter w, string key, List<int>? list)
    {
        w.WriteStartArray(key);
        if (list != null) foreach (int v in list) w.WriteNumberValue(v);
        w.WriteEndArray();
    }

    static void WriteFloats(Utf8JsonWriter w, string key, List<float>? list)
    {
        w.WriteStartArray(key);
        if (list != null) foreach (float v in list) w.WriteRawValue(FormatFloat(v));
        w.WriteEndArray();
    }

    static void WriteStrings(Utf8JsonWriter w, string key, List<string>? list)
    {
        w.WriteStartArray(key);
        if (list != null) foreach (string v in list) w.WriteStringValue(v);
        w.WriteEndArray();
    }

    /// <summary>
    /// Parses a save file. Unknown keys are ignored; missing keys and nulls keep the construction defaults.
    /// Throws <see cref="JsonException"/> only when the text is not JSON or not a JSON object: a field that
    /// cannot be taken as it is gets the nearest sound value instead (see the overload that reports them).
    /// </summary>
    public static SaveData Read(string text) => Read(text, new List<string>());

    /// <summary>
    /// As <see cref="Read(string)"/>, adding to <paramref name="mended"/> one line per field that was out of
    /// its range (clamped into it) or of the wrong kind (left at its default), so one bad number never costs
    /// the rest of the progress.
    /// </summary>
    public static SaveData Read(string text, List<string> mended)
    {
        try
        {
            return ReadRecord(text, mended);
        }
        catch (InvalidOperationException e)
        {
            // A string or key escaping half a surrogate pair parses, then throws when read out.
            throw new JsonException(e.Message, e);
        }
    }

    static SaveData ReadRecord(string text, List<string> mended)
    {
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException($"expected a JSON object, found {Quillmere.Engine.ReadableText.KindOf(root)}");
        var d = new SaveData();
        var r = new FieldReader(mended);
        foreach (var p in root.EnumerateObject())
        {
            var v = p.Value;
            if (v.ValueKind == JsonValueKind.Null) continue;
            string key = p.Name;
            switch (key)
            {
                case "levelStars": d.levelStars = r.Ints(v, key, 0, MaxStars, d.levelStars); break;
                case "bestTimes": d.bestTimes = r.Floats(v, key, 0f, d.bestTimes); break;
                case "stardust": d.stardust = r.Int(v, key, 0, int.MaxValue, d.stardust); break;
                // Tiers are kept within each upgrade's own range where they are read (Upgrades.Tier).
                case "upgrades": d.upgrades = r.Ints(v, key, 0, int.MaxValue, d.upgrades); break;
                case "perfectDodges": d.perfectDodges = r.Int(v, key, 0, int.MaxValue, d.perfectDodges); break;
                case "ownedSkins": d.ownedSkins = r.Strings(v, key, d.ownedSkins); break;
                case "selectedSkin": d.selectedSkin = r.String(v, key, d.selectedSkin); break;
                case "musicVolume": d.musicVolume = r.Float(v, key, 0f, 1f, d.musicVolume); break;
                case "sfxVolume": d.sfxVolume = r.Float(v, key, 0f, 1f, d.sfxVolume); break;
                case "vibration": d.vibration = r.Bool(v, key, d.vibration); break;
                case "leftHanded": d.leftHanded = r.Bool(v, key, d.leftHanded); break;
                // The controls keep the size within their own range where it is used.
                case "stickScale": d.stickScale = r.Float(v, key, -float.MaxValue, float.MaxValue, d.stickScale); break;
                case "reduceMotion": d.reduceMotion = r.Bool(v, key, d.reduceMotion); break;
                case "onboardingDone": d.onboardingDone = r.Bool(v, key, d.onboardingDone); break;
                case "seenHazards": d.seenHazards = r.Strings(v, key, d.seenHazards); break;
                case "bestGhost": d.bestGhost = r.Bool(v, key, d.bestGhost); break;
                // Within the assists' ranges here; the steps the settings offer are found on load.
                case "assistSpeed": d.assistSpeed = r.Int(v, key, Assists.Slowest, 100, d.assistSpeed); break;
                case "assistNotice": d.assistNotice = r.Int(v, key, 100, Assists.LongestNotice, d.assistNotice); break;
                case "assistHull": d.assistHull = r.Int(v, key, 0, Assists.MostHull, d.assistHull); break;
                case "assistedLevels": d.assistedLevels = r.Ints(v, key, 0, 1, d.assistedLevels); break;
                // "version" is written for readers of the file, never read back; anything else is not ours.
            }
        }
        return d;
    }

    /// <summary>The most stars a rescue can give.</summary>
    public const int MaxStars = 3;

    /// <summary>Reads fields leniently, noting once per field what it had to change.</summary>
    sealed class FieldReader(List<string> mended)
    {
        string? note;

        void Note(string text) => note ??= text;

        void Flush(string key)
        {
            if (note != null) mended.Add($"'{key}' {note}");
            note = null;
        }

        public int Int(JsonElement v, string key, int min, int max, int fallback)
        {
            int result = WholeIn(v, min, max, fallback, "");
            Flush(key);
            return result;
        }

        public float Float(JsonElement v, string key, float min, float max, float fallback)
        {
            float result = FloatIn(v, min, max, fallback, "");
            Flush(key);
            return result;
        }

        public bool Bool(JsonElement v, string key, bool fallback)
        {
            bool result = v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => Wrong(v, "true or false", fallback, fallback ? "true" : "false"),
            };
            Flush(key);
            return result;
        }

        public string String(JsonElement v, string key, string fallback)
        {
            string result = v.ValueKind == JsonValueKind.String ? v.GetString()! : Wrong(v, "a string", fallback, $"\"{fallback}\"");
            Flush(key);
            return result;
        }

        public List<int> Ints(JsonElement v, string key, int min, int max, List<int> fallback)
        {
            var list = List(v, key, fallback, (e, at) => WholeIn(e, min, max, 0, at));
            Flush(key);
            return list;
        }

        public List<float> Floats(JsonElement v, string key, float min, List<float> fallback)
        {
            var list = List(v, key, fallback, (e, at) => FloatIn(e, min, float.MaxValue, 0f, at));
            Flush(key);
            return list;
        }

        public List<string> Strings(JsonElement v, string key, List<string> fallback)
        {
            if (v.ValueKind != JsonValueKind.Array)
            {
                var kept = Wrong(v, "an array", fallback, "the default");
                Flush(key);
                return kept;
            }
            var list = new List<string>(v.GetArrayLength());
            int i = 0;
            foreach (var e in v.EnumerateArray())
            {
                if (e.ValueKind == JsonValueKind.String) list.Add(e.GetString()!);
                else Note($"holds {Quote(e)} at [{i}], not a string; left out");
                i++;
            }
            Flush(key);
            return list;
        }

        List<T> List<T>(JsonElement v, string key, List<T> fallback, Func<JsonElement, string, T> item)
        {
            if (v.ValueKind != JsonValueKind.Array) return Wrong(v, "an array", fallback, "the default");
            var list = new List<T>(v.GetArrayLength());
            int i = 0;
            // Elements keep their places: the index is the rescue (or the upgrade) they belong to.
            foreach (var e in v.EnumerateArray()) list.Add(item(e, $" at [{i++}]"));
            return list;
        }

        int WholeIn(JsonElement v, int min, int max, int fallback, string at)
        {
            if (v.ValueKind != JsonValueKind.Number) return Wrong(v, "a whole number", fallback, fallback.ToString(CultureInfo.InvariantCulture), at);
            if (v.TryGetInt32(out int i) && i >= min && i <= max) return i;
            // 4.0 and 4e0 are 4; 2.5 is taken down to 2; beyond the range is the range's end.
            double d = Number(v);
            double whole = Math.Floor(d);
            int result = (int)Math.Clamp(whole, min, max);
            if (whole != d) Note($"holds {Quote(v)}{at}, not a whole number; set to {result}");
            else if (whole < min || whole > max) Note($"holds {Quote(v)}{at}, outside {min} to {max}; set to {result}");
            return result;
        }

        float FloatIn(JsonElement v, float min, float max, float fallback, string at)
        {
            if (v.ValueKind != JsonValueKind.Number) return Wrong(v, "a number", fallback, FormatFloat(fallback), at);
            double d = Number(v);
            // As a float: the shortest text of float.MaxValue reads back as a double a hair above it.
            float f = (float)d;
            if (float.IsFinite(f) && f >= min && f <= max) return f;
            float result = d < min ? min : max;
            Note($"holds {Quote(v)}{at}, outside {FormatFloat(min)} to {FormatFloat(max)}; set to {FormatFloat(result)}");
            return result;
        }

        // A number too big for a double (1e400) reads as infinity of its sign, so it clamps like any other.
        static double Number(JsonElement v) =>
            v.TryGetDouble(out double d) ? d : v.GetRawText().TrimStart().StartsWith('-') ? double.NegativeInfinity : double.PositiveInfinity;

        T Wrong<T>(JsonElement v, string expected, T fallback, string shown, string at = "")
        {
            Note($"{(at.Length == 0 ? "should be" : $"should hold{at}")} {expected}, found {Quote(v)}; {(at.Length == 0 ? "left at" : "set to")} {shown}");
            return fallback;
        }

        static string Quote(JsonElement v) => Excerpt(v.GetRawText());
    }

    static string Excerpt(string raw) => Quillmere.Engine.ReadableText.Excerpt(raw);
}

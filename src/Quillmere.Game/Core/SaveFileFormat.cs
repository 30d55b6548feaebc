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
    /// Throws <see cref="JsonException"/> for broken JSON or a value of the wrong kind.
    /// </summary>
    public static SaveData Read(string text)
    {
        try
        {
            return ReadRecord(text);
        }
        catch (InvalidOperationException e)
        {
            // A string or key escaping half a surrogate pair parses, then throws when read out.
            throw new JsonException(e.Message, e);
        }
    }

    static SaveData ReadRecord(string text)
    {
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException($"expected a JSON object, found {root.ValueKind}");
        var d = new SaveData();
        foreach (var p in root.EnumerateObject())
        {
            var v = p.Value;
            if (v.ValueKind == JsonValueKind.Null) continue;
            switch (p.Name)
            {
                case "levelStars": d.levelStars = ReadList(v, p.Name, ReadInt); break;
                case "bestTimes": d.bestTimes = ReadList(v, p.Name, ReadFloat); break;
                case "stardust": d.stardust = ReadInt(v, p.Name); break;
                case "upgrades": d.upgrades = ReadList(v, p.Name, ReadInt); break;
                case "perfectDodges": d.perfectDodges = ReadInt(v, p.Name); break;
                case "ownedSkins": d.ownedSkins = ReadList(v, p.Name, ReadString); break;
                case "selectedSkin": d.selectedSkin = ReadString(v, p.Name); break;
                case "musicVolume": d.musicVolume = ReadFloat(v, p.Name); break;
                case "sfxVolume": d.sfxVolume = ReadFloat(v, p.Name); break;
                case "vibration": d.vibration = ReadBool(v, p.Name); break;
                case "leftHanded": d.leftHanded = ReadBool(v, p.Name); break;
                case "stickScale": d.stickScale = ReadFloat(v, p.Name); break;
                case "reduceMotion": d.reduceMotion = ReadBool(v, p.Name); break;
                case "onboardingDone": d.onboardingDone = ReadBool(v, p.Name); break;
                case "seenHazards": d.seenHazards = ReadList(v, p.Name, ReadString); break;
                // "version" is written for readers of the file, never read back; anything else is not ours.
            }
        }
        return d;
    }

    static List<T> ReadList<T>(JsonElement v, string key, Func<JsonElement, string, T> item)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Wrong(key, "an array", v);
        var list = new List<T>(v.GetArrayLength());
        foreach (var e in v.EnumerateArray()) list.Add(item(e, key));
        return list;
    }

    static int ReadInt(JsonElement v, string key) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : throw Wrong(key, "a whole number", v);

    static float ReadFloat(JsonElement v, string key) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f) ? f : throw Wrong(key, "a number", v);

    static bool ReadBool(JsonElement v, string key) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Wrong(key, "true or false", v),
    };

    static string ReadString(JsonElement v, string key) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Wrong(key, "a string", v);

    static JsonException Wrong(string key, string expected, JsonElement v) =>
        new($"'{key}' should be {expected}, found {Excerpt(v.GetRawText())}");

    static string Excerpt(string raw) => raw.Length <= 40 ? raw : raw[..40] + "...";
}

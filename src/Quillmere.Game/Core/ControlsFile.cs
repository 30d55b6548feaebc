using System.Text;
using System.Text.Json;
using Quillmere.Engine;
using Quillmere.Engine.Controls;

namespace Quillmere.Game.Core;

/// <summary>
/// The player's keys and pad buttons in "controls.json" in the data folder, by line name:
/// <c>{ "Dodge": { "keys": ["Space", "D"], "pad": ["South", "DpadUp"] }, ... }</c>. A line the file leaves out
/// keeps its defaults. A file that cannot be read is reported, kept aside as "controls.json.unreadable",
/// and the defaults are used.
/// </summary>
public static class ControlsFile
{
    public const string FileName = "controls.json";
    public const string UnreadableCopyName = FileName + Storage.UnreadableSuffix;

    /// <summary>The saved bindings, or the defaults when there is no usable file. Never throws.</summary>
    public static ControlBindings Load()
    {
        string? text = Storage.Read(FileName, out string? problem);
        if (text != null)
        {
            try
            {
                return Parse(text);
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
            {
                problem = Storage.Words(e);
                Storage.MarkUnreadable(FileName);
            }
        }
        if (problem == null) return ControlBindings.Defaults();

        Log.Warning($"Controls file '{Storage.Describe(FileName)}' could not be read ({problem}); using the default keys. It is kept as {UnreadableCopyName}.");
        // Written over at once, so the broken file goes aside now rather than at the next rebinding, and the
        // next start is quiet.
        var defaults = ControlBindings.Defaults();
        Save(defaults);
        return defaults;
    }

    /// <summary>Writes the bindings through a temporary file and an atomic rename; false (logged once by the storage) when it failed.</summary>
    public static bool Save(ControlBindings bindings) =>
        Storage.Write(FileName, Write(bindings), "The controls could not be saved") == null;

    public static string Write(ControlBindings b)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var slot in ControlMap.Slots)
            {
                w.WriteStartObject(slot.Id);
                w.WriteStartArray("keys");
                foreach (var k in b.KeysOf(slot.Id)) w.WriteStringValue(k.ToString());
                w.WriteEndArray();
                if (slot.FixedPad == null)
                {
                    w.WriteStartArray("pad");
                    foreach (var p in b.ButtonsOf(slot.Id)) w.WriteStringValue(p.ToString());
                    w.WriteEndArray();
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    /// <summary>Reads a file's text; throws <see cref="JsonException"/> or <see cref="FormatException"/> when it is not one.</summary>
    public static ControlBindings Parse(string text)
    {
        var b = ControlBindings.Defaults();
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
        foreach (var line in root.EnumerateObject())
        {
            var slot = ControlMap.Slots.FirstOrDefault(s => s.Id == line.Name)
                ?? throw new FormatException($"no control line called '{line.Name}'");
            if (line.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"'{line.Name}' is not an object");
            foreach (var part in line.Value.EnumerateObject())
            {
                switch (part.Name)
                {
                    case "keys": b.SetKeys(slot.Id, Names<Key>(part.Value, line.Name)); break;
                    case "pad": b.SetButtons(slot.Id, Names<GamepadButton>(part.Value, line.Name)); break;
                    default: throw new FormatException($"'{line.Name}' has an unknown part '{part.Name}'");
                }
            }
        }
        return b;
    }

    static List<T> Names<T>(JsonElement list, string line) where T : struct, Enum
    {
        if (list.ValueKind != JsonValueKind.Array) throw new FormatException($"'{line}' lists no names");
        var found = new List<T>();
        foreach (var item in list.EnumerateArray())
        {
            // Exact names only: the parser would also take numbers and comma lists as values.
            string? name = item.ValueKind == JsonValueKind.String ? item.GetString() : null;
            if (name == null || !Enum.TryParse(name, false, out T value) || value.ToString() != name || name == "None")
                throw new FormatException($"'{line}' names something that is not a {typeof(T).Name}: {item.GetRawText()}");
            found.Add(value);
        }
        return found;
    }
}

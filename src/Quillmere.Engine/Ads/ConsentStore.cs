using System.Text.Json;

namespace Quillmere.Engine.Ads;

/// <summary>The player's consent answer, kept in the data folder as "consent.json".</summary>
internal static class ConsentStore
{
    public const string FileName = "consent.json";
    const string Field = "personalizedAds";

    /// <summary>The kept answer (true: personalised ads allowed), or null when there is none to trust.</summary>
    public static bool? Read(bool quiet = false)
    {
        string? text = Storage.Read(FileName, out string? problem);
        if (problem != null)
        {
            if (!quiet) Log.Warning($"{FileName} could not be read ({problem}); asking again.");
            return null;
        }
        if (text == null) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty(Field, out var v)
                && v.ValueKind is JsonValueKind.True or JsonValueKind.False)
                return v.GetBoolean();
            if (!quiet) Log.Warning($"{FileName} holds no consent answer; asking again.");
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            if (!quiet) Log.Warning($"{FileName} could not be read ({Storage.Words(e)}); asking again.");
        }
        if (!quiet) Storage.MarkUnreadable(FileName);
        return null;
    }

    /// <summary>Keeps the answer; null when kept, else why not (the failure is logged once by the storage).</summary>
    public static string? Write(bool personalized)
    {
        string? why = Storage.Write(FileName, "{ \"" + Field + "\": " + (personalized ? "true" : "false") + " }\n",
            "The consent answer could not be kept");
        return why == null ? null : $"The consent answer could not be kept: {why}";
    }
}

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
        try
        {
            if (!Storage.Exists(FileName)) return null;
            using var doc = JsonDocument.Parse(Storage.ReadAllText(FileName));
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty(Field, out var v)
                && v.ValueKind is JsonValueKind.True or JsonValueKind.False)
                return v.GetBoolean();
            if (!quiet) Log.Warning($"{FileName} holds no consent answer; asking again.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ArgumentException)
        {
            if (!quiet) Log.Warning($"{FileName} could not be read ({e.Message}); asking again.");
        }
        return null;
    }

    /// <summary>Keeps the answer; null when kept, else why not.</summary>
    public static string? Write(bool personalized)
    {
        try
        {
            Storage.WriteAtomic(FileName, "{ \"" + Field + "\": " + (personalized ? "true" : "false") + " }\n");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return $"The consent answer could not be kept: {e.Message}";
        }
    }
}

using Quillmere.Engine;
using Quillmere.Engine.Audio;

namespace Quillmere.Game.Audio;

/// <summary>
/// Clips named by the theme and by scene files ("Audio/MusicMenu"), each read once, so a scene that comes
/// back hands the music player the very clip it already plays and the track carries on.
/// </summary>
internal static class MusicFiles
{
    // Read once per world, as a new host is a new process.
    static readonly WorldLocal<Dictionary<string, AudioClip?>> clips = new(() => new Dictionary<string, AudioClip?>(StringComparer.Ordinal));

    /// <summary>The clip, or null with one warning when the file is missing (naming <paramref name="usedBy"/>) or broken.</summary>
    public static AudioClip? Load(string path, string usedBy)
    {
        string relative = path.StartsWith("Audio/", StringComparison.Ordinal) ? path : "Audio/" + path;
        var cache = clips.Value;
        if (cache.TryGetValue(relative, out var known) && (known == null || !known.IsDestroyed)) return known;
        AudioClip? clip = null;
        if (Resources.Find(relative, ".ogg", ".wav") == null)
            Log.Warning($"{usedBy} names the audio file '{relative}', which is not there: it stays silent.");
        else clip = AudioClip.LoadResource(relative); // a broken file is named by the loader itself
        cache[relative] = clip;
        return clip;
    }

    /// <summary>For scene files: a missing track must not stop the scene loading, so it becomes an empty clip.</summary>
    public static AudioClip ForScene(string path) => Load(path, "A scene") ?? Silence(path);

    static AudioClip Silence(string path) => new(path + " (missing)", Array.Empty<float>());
}

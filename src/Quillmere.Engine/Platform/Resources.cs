namespace Quillmere.Engine;

/// <summary>
/// The game's own resource files, under a "Resources" folder next to the binaries (or the folder
/// QUILLMERE_RESOURCES names), named by path without extension ("GameTheme", "Fonts/PatrickHand-Regular").
/// A changed copy may hold anything, so files are read only through <see cref="BoundedFile"/>, each kind
/// under its own cap.
/// </summary>
public static class Resources
{
    public const string RootVariable = "QUILLMERE_RESOURCES";

    /// <summary>Theme and shader text.</summary>
    public const long MaxTextBytes = 4L << 20;
    /// <summary>Scene and prefab files: a rescue is about 12 KB; the object cap comes long before this.</summary>
    public const long MaxSceneBytes = 128L << 20;
    public const long MaxImageBytes = 64L << 20;
    public const long MaxFontBytes = 32L << 20;
    /// <summary>Music may be long uncompressed audio.</summary>
    public const long MaxAudioBytes = 256L << 20;

    static string? root;

    public static string Root
    {
        get => root ??= DefaultRoot();
        set => root = Path.GetFullPath(value);
    }

    // Another folder lets a modder, or a test, run the game on a changed copy of its resources.
    static string DefaultRoot()
    {
        string? env = Environment.GetEnvironmentVariable(RootVariable);
        return string.IsNullOrWhiteSpace(env) ? Path.Combine(AppContext.BaseDirectory, "Resources") : Path.GetFullPath(env);
    }

    /// <summary>
    /// Finds the file for a resource path, trying the given extensions in order; null if nothing is there.
    /// Anything at the path counts (a folder, a device), so the read that follows names what is wrong with it.
    /// </summary>
    public static string? Find(string path, params string[] extensions)
    {
        if (string.IsNullOrEmpty(path) || path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path)) return null;
        string basePath = Path.Combine(Root, path.Replace('/', Path.DirectorySeparatorChar));
        if (extensions.Length == 0) return IsThere(basePath) ? basePath : null;
        foreach (var ext in extensions)
        {
            string candidate = basePath + ext;
            if (IsThere(candidate)) return candidate;
        }
        return null;
    }

    static bool IsThere(string path) => FileProbe.KindOf(path, out _) != FileKind.Missing;

    /// <summary>Text of a resource (".json", then ".txt" unless told otherwise) under the text cap; null when missing.</summary>
    public static string? LoadText(string path, params string[] extensions)
    {
        string? file = Find(path, extensions.Length == 0 ? new[] { ".json", ".txt" } : extensions);
        return file == null ? null : BoundedFile.ReadText(file, MaxTextBytes);
    }
}

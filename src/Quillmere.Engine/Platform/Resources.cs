namespace Quillmere.Engine;

/// <summary>
/// The game's own resource files, under a "Resources" folder next to the binaries (or the folder
/// QUILLMERE_RESOURCES names), named by path without extension ("GameTheme", "Fonts/PatrickHand-Regular").
/// </summary>
public static class Resources
{
    public const string RootVariable = "QUILLMERE_RESOURCES";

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

    /// <summary>Finds the file for a resource path, trying the given extensions in order; null if none exists.</summary>
    public static string? Find(string path, params string[] extensions)
    {
        if (string.IsNullOrEmpty(path) || path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path)) return null;
        string basePath = Path.Combine(Root, path.Replace('/', Path.DirectorySeparatorChar));
        if (extensions.Length == 0) return File.Exists(basePath) ? basePath : null;
        foreach (var ext in extensions)
        {
            string candidate = basePath + ext;
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public static string? LoadText(string path, params string[] extensions)
    {
        string? file = Find(path, extensions.Length == 0 ? new[] { ".json", ".txt" } : extensions);
        return file == null ? null : File.ReadAllText(file);
    }

    public static byte[]? LoadBytes(string path, params string[] extensions)
    {
        string? file = Find(path, extensions);
        return file == null ? null : File.ReadAllBytes(file);
    }
}

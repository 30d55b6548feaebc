using System.Text;

namespace Quillmere.Engine;

/// <summary>
/// The persistent data folder: whole-file read and write, delete, and replacement through an atomic rename.
/// Paths are relative to the folder; callers see plain exceptions on failure and decide what to do.
/// </summary>
public static class Storage
{
    static string? root;

    /// <summary>The data folder, created on first use.</summary>
    public static string Root
    {
        get
        {
            root ??= ResolveDefault(null);
            Directory.CreateDirectory(root);
            return root;
        }
        set => root = Path.GetFullPath(value);
    }

    /// <summary>--data-dir, else QUILLMERE_DATA_DIR, else $XDG_DATA_HOME/Quillmere, else ~/.local/share/Quillmere.</summary>
    public static string ResolveDefault(string? dataDirOption)
    {
        if (!string.IsNullOrWhiteSpace(dataDirOption)) return Path.GetFullPath(dataDirOption);
        string? env = Environment.GetEnvironmentVariable("QUILLMERE_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Quillmere");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", "Quillmere");
    }

    /// <summary>Full path of a file in the data folder. Names may not climb out of the folder.</summary>
    public static string PathOf(string name)
    {
        string full = Path.GetFullPath(Path.Combine(Root, name));
        string rootFull = Path.GetFullPath(Root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootFull, StringComparison.Ordinal))
            throw new ArgumentException($"'{name}' is outside the data folder", nameof(name));
        return full;
    }

    public static bool Exists(string name) => File.Exists(PathOf(name));
    public static string ReadAllText(string name) => File.ReadAllText(PathOf(name), Encoding.UTF8);
    public static void WriteAllText(string name, string text) => File.WriteAllText(PathOf(name), text, new UTF8Encoding(false));

    public static void Delete(string name)
    {
        string p = PathOf(name);
        if (File.Exists(p)) File.Delete(p);
    }

    /// <summary>
    /// Copies a file that could not be read to "name.unreadable" before new content replaces it: it may still
    /// hold what the player would want back. Nothing happens when the file is gone.
    /// </summary>
    public static void KeepUnreadable(string name)
    {
        if (Exists(name)) File.Copy(PathOf(name), PathOf(name + ".unreadable"), overwrite: true);
    }

    /// <summary>Moves <paramref name="from"/> over <paramref name="to"/> in one rename (rename(2) on POSIX).</summary>
    public static void Rename(string from, string to) => File.Move(PathOf(from), PathOf(to), overwrite: true);

    /// <summary>
    /// Writes a whole file so that a crash leaves either the old content or the new, never a mix:
    /// write and flush "name.tmp", then rename it over "name".
    /// </summary>
    public static void WriteAtomic(string name, string text)
    {
        string tmp = name + ".tmp";
        string tmpPath = PathOf(tmp);
        using (var fs = new FileStream(tmpPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            byte[] bytes = new UTF8Encoding(false).GetBytes(text);
            fs.Write(bytes, 0, bytes.Length);
            fs.Flush(flushToDisk: true);
        }
        Rename(tmp, name);
    }
}

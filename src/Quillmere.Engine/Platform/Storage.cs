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
    public static void WriteAtomic(string name, string text) => WriteAtomic(name, new UTF8Encoding(false).GetBytes(text));

    /// <summary>The same for bytes; the folders in the name are made first.</summary>
    public static void WriteAtomic(string name, ReadOnlySpan<byte> bytes)
    {
        string tmp = name + ".tmp";
        string tmpPath = PathOf(tmp);
        if (Path.GetDirectoryName(tmpPath) is string folder) Directory.CreateDirectory(folder);
        using (var fs = new FileStream(tmpPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        Rename(tmp, name);
    }

    /// <summary>
    /// Reads a whole file of the data folder as bytes when it is a regular file of at most
    /// <paramref name="maxBytes"/>; else null, with what was wrong in words (null too when it is simply missing).
    /// </summary>
    public static byte[]? ReadBytes(string name, long maxBytes, out string? problem) => ReadBytesAt(PathOf(name), maxBytes, out problem);

    /// <summary>The same bounded read for a file anywhere (one named on the command line).</summary>
    public static byte[]? ReadBytesAt(string path, long maxBytes, out string? problem)
    {
        problem = null;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                if (Directory.Exists(path)) problem = "it is a folder, not a file";
                return null;
            }
            if (info.LinkTarget != null || (info.Attributes & (FileAttributes.Device | FileAttributes.ReparsePoint)) != 0)
            {
                problem = "it is not a regular file";
                return null;
            }
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (fs.Length > maxBytes)
            {
                problem = $"it holds {fs.Length} bytes, more than the {maxBytes} a file of its kind may";
                return null;
            }
            var bytes = new byte[fs.Length];
            fs.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
    }
}

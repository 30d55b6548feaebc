using System.Text;

namespace Quillmere.Engine;

/// <summary>
/// The persistent data folder. Every data file goes through <see cref="Read"/> and <see cref="Write"/>: reads
/// take only regular files under a size cap, writes replace a file whole through a temporary file and an
/// atomic rename, a file that could not be read is kept aside before anything replaces it, and neither ever
/// throws. When the folder cannot be written the game plays on without saving, and that is said once.
/// </summary>
public static class Storage
{
    /// <summary>The most a data file may hold; the largest real one is a few kilobytes.</summary>
    public const long MaxDataFileBytes = 4L << 20;

    /// <summary>What a file that could not be read is renamed or copied to: "save.json.unreadable".</summary>
    public const string UnreadableSuffix = ".unreadable";

    internal sealed class State
    {
        public string? root;
        // Why progress is not being kept, while it is not; null while saving works.
        public string? notSaving;
        // The folder was found unusable at start: writes are not even tried.
        public bool writesOff;
        // Files found unreadable since the folder was opened; each is kept aside at its next write. The window
        // reads its size while the game boots on another thread, so the set is only touched under its lock.
        readonly HashSet<string> unreadable = new(StringComparer.Ordinal);

        public void MarkUnreadable(string name) { lock (unreadable) unreadable.Add(name); }
        public bool IsUnreadable(string name) { lock (unreadable) return unreadable.Contains(name); }
        public void Readable(string name) { lock (unreadable) unreadable.Remove(name); }
        public void ForgetUnreadable() { lock (unreadable) unreadable.Clear(); }
    }

    static State S => World.Active.Services.Storage;

    /// <summary>
    /// The data folder, or null when there is none (no home to put it in). Setting it uses that folder as it
    /// is, with no lock and no check (tools and tests that drive the services directly); hosts call
    /// <see cref="Use"/>.
    /// </summary>
    public static string? Root
    {
        get => S.root;
        set => Use(value == null ? null : Path.GetFullPath(value), value == null ? "no data folder was given" : null, quiet: true);
    }

    /// <summary>Why progress is not being saved right now, in words; null while it is.</summary>
    public static string? NotSavingReason => S.notSaving;

    /// <summary>
    /// Starts using a folder: forgets what was known about the last one and, unless <paramref name="problem"/>
    /// already says why it cannot be used, checks that a file can be made in it. An unusable folder is said
    /// once, as a warning, and the game plays on with its progress in memory.
    /// </summary>
    public static void Use(string? folder, string? problem, bool quiet = false)
    {
        var s = S;
        s.root = folder;
        s.ForgetUnreadable();
        s.notSaving = null;
        s.writesOff = false;
        if (problem == null && folder != null && !quiet) problem = WhyNotWritable(folder);
        if (folder == null || problem != null)
        {
            s.notSaving = problem ?? "there is no data folder";
            s.writesOff = true;
            if (!quiet) Log.Warning("Progress is not being saved: " + s.notSaving + ".");
        }
    }

    /// <summary>Null when a file can be made in the folder (making the folder if need be), else why not.</summary>
    static string? WhyNotWritable(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"the data folder '{folder}' cannot be created ({Reason(e)})";
        }
        string probe = Path.Combine(folder, $".write-check-{Environment.ProcessId}");
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the data folder '{folder}' cannot be written ({Reason(e)})";
        }
    }

    /// <summary>
    /// The data folder by the usual rules: --data-dir, else QUILLMERE_DATA_DIR, else $XDG_DATA_HOME/Quillmere,
    /// else ~/.local/share/Quillmere, with ~ from HOME or, when HOME is not set, from the account. Null (and
    /// why) when there is no usable home: a shared folder such as /tmp would let other users read or replace
    /// the save, and is cleared at reboot.
    /// </summary>
    public static string? ResolveDefault(string? dataDirOption, out string? whyNone)
    {
        whyNone = null;
        if (!string.IsNullOrWhiteSpace(dataDirOption)) return Path.GetFullPath(dataDirOption);
        string? env = Environment.GetEnvironmentVariable("QUILLMERE_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Quillmere");
        string? home = UsableHome();
        if (home != null) return Path.Combine(home, ".local", "share", "Quillmere");
        whyNone = "no home folder was found (HOME is not set and the account has none); start with --data-dir DIR or set QUILLMERE_DATA_DIR to keep it";
        return null;
    }

    static string? UsableHome()
    {
        string? home = Environment.GetEnvironmentVariable("HOME");
        if (!string.IsNullOrWhiteSpace(home) && Path.IsPathRooted(home)) return home;
        // With HOME unset the framework asks the user database; an account whose home is missing or "/"
        // (system accounts, a uid with no entry) has no place of its own.
        home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrWhiteSpace(home) || !Path.IsPathRooted(home) || IsFilesystemRoot(home) || !Directory.Exists(home)) return null;
        return home;
    }

    static bool IsFilesystemRoot(string path)
    {
        string full = Path.GetFullPath(path);
        return Path.GetPathRoot(full) == full;
    }

    /// <summary>Full path of a file in the data folder. Names may not climb out of the folder.</summary>
    public static string PathOf(string name)
    {
        var s = S;
        string? root = s.root;
        if (root == null) throw new InvalidOperationException("There is no data folder: " + s.notSaving);
        string full = Path.GetFullPath(Path.Combine(root, name));
        string rootFull = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootFull, StringComparison.Ordinal))
            throw new ArgumentException($"'{name}' is outside the data folder", nameof(name));
        return full;
    }

    /// <summary>How a message names a data file: its full path, or just its name when there is no folder.</summary>
    public static string Describe(string name) => S.root == null ? name : PathOf(name);

    /// <summary>True when something (of any kind) is at that name in the data folder.</summary>
    public static bool Exists(string name) => S.root != null && FileProbe.KindOf(PathOf(name), out _) != FileKind.Missing;

    /// <summary>
    /// Reads a whole data file as text. Null with no problem when there is none; null with the problem in
    /// words when it cannot be read (not a regular file, over the cap, no permission), and then the file is
    /// kept aside at its next write. Never throws.
    /// </summary>
    public static string? Read(string name, out string? problem, long maxBytes = MaxDataFileBytes)
    {
        var bytes = ReadBytes(name, out problem, maxBytes);
        return bytes == null ? null : BoundedFile.Decode(bytes);
    }

    /// <summary>
    /// A whole data file as bytes, under the same rules as <see cref="Read"/>: null with no problem when there is
    /// none, null with the problem in words when it cannot be read. Never throws.
    /// </summary>
    public static byte[]? ReadBytes(string name, out string? problem, long maxBytes = MaxDataFileBytes)
    {
        problem = null;
        var s = S;
        if (s.root == null) return null;
        string path;
        try { path = PathOf(name); }
        catch (ArgumentException e) { problem = e.Message; return null; }
        var bytes = ReadBytesAt(path, out problem, maxBytes);
        if (problem != null) s.MarkUnreadable(name);
        return bytes;
    }

    /// <summary>A file anywhere (one named on the command line), read under the same rules.</summary>
    public static byte[]? ReadBytesAt(string path, out string? problem, long maxBytes = MaxDataFileBytes)
    {
        problem = null;
        try { return BoundedFile.ReadBytes(path, maxBytes); }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
        catch (FileRefusedException e) { problem = e.Reason; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = Words(e);
        }
        return null;
    }

    /// <summary>The caller could not make sense of what <see cref="Read"/> gave: keep the file aside before replacing it.</summary>
    public static void MarkUnreadable(string name) => S.MarkUnreadable(name);

    /// <summary>
    /// Replaces a data file whole, so a crash leaves the old content or the new, never a mix: write and flush
    /// "name.tmp", keep an unreadable original aside, rename the temporary file over the name. Never throws;
    /// returns null when written, else why not. The first failure is logged as "whatFailed: why"; further
    /// ones stay quiet until a write works again, so a full disk is one message, not one per save.
    /// </summary>
    public static string? Write(string name, string text, string whatFailed) =>
        WriteBytes(name, new UTF8Encoding(false).GetBytes(text), whatFailed);

    /// <summary>
    /// The same for bytes; folders in the name are made as needed. An <paramref name="extra"/> file (a
    /// recording) is no part of the progress: whether it was written says nothing about saving, so it neither
    /// reports saving as failed nor as working again, and its failure is left to the caller to tell.
    /// </summary>
    public static string? WriteBytes(string name, ReadOnlySpan<byte> bytes, string whatFailed, bool extra = false)
    {
        var s = S;
        if (s.root == null || s.writesOff) return s.notSaving ?? "there is no data folder";
        string? tmpPath = null;
        try
        {
            string path = PathOf(name);
            tmpPath = path + ".tmp";
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var fs = new FileStream(tmpPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            if (s.IsUnreadable(name)) KeepAside(path);
            File.Move(tmpPath, path, overwrite: true);
            tmpPath = null;
            s.Readable(name);
            if (s.notSaving != null && !extra)
            {
                Log.Info($"Saving works again ({name} written).");
                s.notSaving = null;
            }
            return null;
        }
        // Anything at all: a save must never throw into the game.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (tmpPath != null) TryDelete(tmpPath);
            string why = $"{name} could not be written ({Reason(e)})";
            if (s.notSaving == null && !extra)
            {
                s.notSaving = why;
                Log.Error($"{whatFailed}: {Words(e)}");
            }
            return why;
        }
    }

    /// <summary>
    /// Runs what a save does once, in a folder of its own under the system's temporary folder, and then the
    /// preferences' text: the first save in play (a rescue's completion) then finds it all compiled. Safe on
    /// any thread; touches no world and no data folder, and never throws.
    /// </summary>
    public static void WarmUp() => WarmUp(Path.GetTempPath());

    internal static void WarmUp(string under)
    {
        string? dir = null;
        try
        {
            dir = Path.Combine(under, "quillmere-warm-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            string path = Path.Combine(dir, "warm.json"), tmp = path + ".tmp";
            ReadOnlySpan<byte> bytes = "{}"u8;
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            _ = FileProbe.KindOf(path, out _);
            _ = IsLink(path);
            File.Move(tmp, path, overwrite: true);
            _ = ReadBytesAt(path, out _, MaxDataFileBytes);
            // A rescue's first clear looks for a best run that is not there yet: the first miss is slow too.
            _ = ReadBytesAt(Path.Combine(dir, "missing.qmr"), out _, MaxDataFileBytes);
            _ = Prefs.ToJson(new Dictionary<string, int>(StringComparer.Ordinal) { ["warm"] = 1 });
        }
        // A warm-up that fails only leaves the first save a little slower.
        catch (Exception e) when (e is not OutOfMemoryException) { }
        finally
        {
            if (dir != null)
            {
                try { Directory.Delete(dir, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    /// <summary>
    /// Keeps what is at <paramref name="path"/> as "path.unreadable" before new content replaces it: it may still
    /// hold what the player wants back. A regular file of sane size is copied (the original stays in place until
    /// the rename, so a crash loses nothing); anything else (a folder, a device, a link to one, a huge file) is
    /// moved aside as it is.
    /// </summary>
    static void KeepAside(string path)
    {
        var kind = FileProbe.KindOf(path, out long length);
        bool isLink = IsLink(path);
        if (kind == FileKind.Missing && !isLink) return;
        string aside = path + UnreadableSuffix;
        bool copy = kind == FileKind.Regular && length <= MaxDataFileBytes;
        // An older copy that is a plain file is replaced; anything else there is left alone for a free name.
        var asideKind = IsLink(aside) ? FileKind.Unknown : FileProbe.KindOf(aside, out _);
        if (asideKind is not (FileKind.Missing or FileKind.Regular)) aside = FreeName(aside);
        else if (asideKind == FileKind.Regular && !copy) File.Delete(aside);
        if (copy) File.Copy(path, aside, overwrite: true);
        else if (kind == FileKind.Folder && !isLink) Directory.Move(path, aside);
        else File.Move(path, aside);
    }

    static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (IOException) { return false; }
    }

    static string FreeName(string aside)
    {
        for (int i = 2; ; i++)
        {
            string candidate = $"{aside}.{i}";
            if (!IsLink(candidate) && FileProbe.KindOf(candidate, out _) == FileKind.Missing) return candidate;
        }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Deletes a data file if it is there; false (never a throw) when it could not be.</summary>
    public static bool Delete(string name)
    {
        var s = S;
        if (s.root == null || s.writesOff) return false;
        try
        {
            string p = PathOf(name);
            if (File.Exists(p)) File.Delete(p);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>An exception's message as a sentence part: no trailing full stop, no control characters.</summary>
    public static string Words(Exception e) => ReadableText.Clean(e.Message).TrimEnd('.', ' ');

    /// <summary>What went wrong with a file, short and without the path (the message around it names the file).</summary>
    public static string Reason(Exception e)
    {
        if (e is UnauthorizedAccessException) return "permission denied";
        if (e is FileNotFoundException or DirectoryNotFoundException) return "a folder on its path does not exist";
        string words = Words(e);
        // The framework's IO messages end in " : 'the path'".
        int cut = words.IndexOf(" : '", StringComparison.Ordinal);
        if (cut > 0) words = words[..cut];
        return words.Length == 0 ? "no reason given" : char.ToLowerInvariant(words[0]) + words[1..];
    }
}

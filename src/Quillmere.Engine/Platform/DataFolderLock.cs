namespace Quillmere.Engine;

/// <summary>
/// An operating-system lock on "quillmere.lock" in the data folder, held for as long as a game runs on it,
/// so two copies cannot each overwrite the other's progress. The system lets go of it when the process
/// ends, however it ends: a killed game leaves no stale lock behind.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "quillmere.lock";

    FileStream? handle;

    public string Folder { get; }

    DataFolderLock(string folder, FileStream handle)
    {
        Folder = folder;
        this.handle = handle;
    }

    /// <summary>
    /// Takes the folder's lock. Null when another copy (or another host in this process) holds it. Throws the
    /// usual IO exceptions when the folder or the lock file cannot be made.
    /// </summary>
    public static DataFolderLock? TryTake(string folder)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            // FileShare.None is an exclusive flock(2) on Unix and a sharing lock on Windows: either way the
            // system's, released with the process.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            return null;
        }
        catch (UnauthorizedAccessException) when (File.Exists(path))
        {
            // A folder that cannot be written may still be locked through a lock file left from before.
            try { stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None); }
            catch (IOException e) when (HeldElsewhere(e)) { return null; }
        }
        return new DataFolderLock(folder, stream);
    }

    // The lock is held: EWOULDBLOCK from flock (11 on Linux, 35 on macOS), or a Windows sharing violation.
    static bool HeldElsewhere(IOException e) =>
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    public void Dispose()
    {
        handle?.Dispose();
        handle = null;
    }
}

using System.Runtime.InteropServices;

namespace Quillmere.Engine;

/// <summary>
/// Tells a regular file from a folder, a device, a pipe or a socket before anything opens it: opening a pipe
/// waits for a writer that may never come, and a device never ends.
/// </summary>
public static partial class FileProbe
{
    /// <summary>The kind of file at the path (links followed) and, for a regular file, its length in bytes.</summary>
    public static FileKind KindOf(string path, out long length)
    {
        length = 0;
        if (OperatingSystem.IsLinux() && TryStatx(path, out var kind, out length)) return kind;
        // Elsewhere the framework tells folders from files; bounded reads still stop a device that never ends.
        if (Directory.Exists(path)) return FileKind.Folder;
        var info = new FileInfo(path);
        if (!info.Exists) return FileKind.Missing;
        length = info.Length;
        return FileKind.Regular;
    }

    /// <summary>"a folder", "a device" ...: how a message names what was found instead of a file.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a file",
        FileKind.Folder => "a folder",
        FileKind.Device => "a device",
        FileKind.Pipe => "a pipe (FIFO)",
        FileKind.Socket => "a socket",
        _ => "something that cannot be examined",
    };

    // struct statx is the same on every Linux architecture: the mode at byte 28, the size at byte 40.
    const int AtFdCwd = -100;
    const uint StatxType = 0x1, StatxSize = 0x200;
    const int ENOENT = 2, ENOTDIR = 20, ENOSYS = 38;
    static bool statxMissing;

    static bool TryStatx(string path, out FileKind kind, out long length)
    {
        kind = FileKind.Unknown;
        length = 0;
        if (statxMissing) return false;
        var buffer = new byte[256];
        int result;
        try
        {
            result = Statx(AtFdCwd, path, 0, StatxType | StatxSize, buffer);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            statxMissing = true;
            return false;
        }
        if (result != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == ENOSYS) { statxMissing = true; return false; }
            kind = errno is ENOENT or ENOTDIR ? FileKind.Missing : FileKind.Unknown;
            return true;
        }
        int mode = BitConverter.ToUInt16(buffer, 28) & 0xF000;
        kind = mode switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Folder,
            0x2000 or 0x6000 => FileKind.Device,
            0x1000 => FileKind.Pipe,
            0xC000 => FileKind.Socket,
            _ => FileKind.Unknown,
        };
        if (kind == FileKind.Regular) length = BitConverter.ToInt64(buffer, 40);
        return true;
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, [Out] byte[] buffer);
}

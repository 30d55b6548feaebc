using System.Globalization;
using System.Text;

namespace Quillmere.Engine;

/// <summary>
/// Reads files that come from outside the program (the data folder, the resources): only regular files,
/// and never more than a cap, so a link to a device or a huge file costs a message, not the memory.
/// </summary>
public static class BoundedFile
{
    /// <summary>
    /// The whole file. Throws <see cref="FileNotFoundException"/> when it is not there,
    /// <see cref="FileRefusedException"/> when it is not a regular file or is over the cap, and the usual
    /// IO exceptions when it cannot be read.
    /// </summary>
    public static byte[] ReadBytes(string path, long maxBytes)
    {
        var kind = FileProbe.KindOf(path, out long length);
        if (kind == FileKind.Missing) throw new FileNotFoundException($"'{path}' does not exist", path);
        if (kind != FileKind.Regular) throw new FileRefusedException(path, $"is {FileProbe.Describe(kind)}, not a file");
        if (length > maxBytes) throw TooBig(path, length, maxBytes);

        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        // The length may have changed since it was looked at: read at most one byte past the cap to know.
        var buffer = new byte[Math.Min(length, maxBytes) + 1];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > maxBytes) throw TooBig(path, total, maxBytes, atLeast: true);
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, Math.Max(4096L, (long)buffer.Length * 2)));
            }
            int n = fs.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        if (total > maxBytes) throw TooBig(path, total, maxBytes, atLeast: true);
        Array.Resize(ref buffer, total);
        return buffer;
    }

    /// <summary>The whole file as text (UTF-8 unless a byte order mark says otherwise), under the same rules.</summary>
    public static string ReadText(string path, long maxBytes) => Decode(ReadBytes(path, maxBytes));

    /// <summary>A file's bytes as text: UTF-8 unless a byte order mark says otherwise.</summary>
    public static string Decode(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    static FileRefusedException TooBig(string path, long length, long maxBytes, bool atLeast = false) =>
        new(path, $"is {(atLeast ? "over " : "")}{Size(atLeast ? maxBytes : length)}; it may be at most {Size(maxBytes)}");

    /// <summary>A byte count as a person reads it: "812 bytes", "4 MB", "6.2 GB".</summary>
    public static string Size(long bytes)
    {
        if (bytes < 1024) return bytes == 1 ? "1 byte" : $"{bytes} bytes";
        string[] units = { "KB", "MB", "GB", "TB" };
        double v = bytes;
        int u = -1;
        do { v /= 1024; u++; } while (v >= 1024 && u < units.Length - 1);
        return (v < 10 && v != Math.Floor(v) ? v.ToString("0.#", CultureInfo.InvariantCulture) : v.ToString("0", CultureInfo.InvariantCulture)) + " " + units[u];
    }
}

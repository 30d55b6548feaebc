/*
 * Packs a recorded run into one byte array and unpacks it again. Writing puts the sections into a
 * payload, each after its length or count, compresses that with Brotli and sets a 16-byte head in
 * front. Reading goes the other way and tests the cheap things first: magic, version, length,
 * checksum, and only then decompression, sections and header. Bad content ends as a null result
 * with a reason, since the exceptions thrown by the inner steps are caught in FromBytes. The
 * frames and the track stay opaque bytes here.
 */
using System.IO.Compression;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Quillmere.Engine;

namespace Quillmere.Game.Replay;

/// <summary>
/// One recorded run as a file: a magic and a format version, then one compressed block holding the header
/// (JSON), the frames, a checksum of the run every second, and the rocket's thinned track for a ghost. A file
/// that is not one of these, is damaged, or was written by a newer format is refused with the reason.
/// </summary>
public sealed class ReplayFile
{
    public static readonly byte[] Magic = "QMRP"u8.ToArray();
    public const int FormatVersion = 1;
    public const string Extension = ".qmr";
    /// <summary>A recording of an hour's play is well under a megabyte.</summary>
    public const long MaxFileBytes = 4L << 20;
    /// <summary>
    /// Bounds the unpacked size, which the file size does not: a few compressed bytes can unpack to
    /// very many.
    /// </summary>
    const int MaxPayloadBytes = 32 << 20;
    /// <summary>
    /// Magic at 0, version as two bytes at 4, body length at 8, checksum at 12. Bytes 6 and 7 stay
    /// zero and are not looked at when reading.
    /// </summary>
    const int HeadBytes = 16;

    public ReplayHeader Header { get; init; } = new();
    public byte[] Frames { get; init; } = Array.Empty<byte>();
    public uint[] Checkpoints { get; init; } = Array.Empty<uint>();
    public byte[] Track { get; init; } = Array.Empty<byte>();

    static readonly JsonSerializerOptions Json = new() { WriteIndented = false };

    /// <summary>This build's version, as recordings name it.</summary>
    public static string GameVersion { get; } =
        typeof(ReplayFile).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";

    public byte[] ToBytes()
    {
        var payload = new MemoryStream();
        // BinaryWriter writes its numbers low byte first, which is the order ByteSource.UInt32
        // reads.
        using (var w = new BinaryWriter(payload, Encoding.UTF8, leaveOpen: true))
        {
            byte[] head = JsonSerializer.SerializeToUtf8Bytes(Header, Json);
            w.Write(head.Length); w.Write(head);
            w.Write(Frames.Length); w.Write(Frames);
            w.Write(Checkpoints.Length);
            foreach (uint c in Checkpoints) w.Write(c);
            w.Write(Track.Length); w.Write(Track);
        }
        var packed = new MemoryStream();
        // Closing the Brotli stream writes its last bytes, so the packed data may be taken only
        // after this block. The payload's buffer can be longer than its content, hence the
        // explicit length.
        using (var z = new BrotliStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            z.Write(payload.GetBuffer(), 0, (int)payload.Length);
        byte[] body = packed.ToArray();

        var file = new byte[HeadBytes + body.Length];
        Magic.CopyTo(file, 0);
        BitConverter.TryWriteBytes(file.AsSpan(4), (ushort)FormatVersion);
        BitConverter.TryWriteBytes(file.AsSpan(8), body.Length);
        // The checksum covers the compressed body, so damage is found before anything is unpacked.
        BitConverter.TryWriteBytes(file.AsSpan(12), Crc32.Of(body));
        body.CopyTo(file, HeadBytes);
        return file;
    }

    /// <summary>Reads a recording; null with the reason in words when the bytes are not a readable one.</summary>
    public static ReplayFile? FromBytes(byte[] bytes, out string? problem)
    {
        problem = null;
        // The length test comes first: it makes the fixed offsets below readable.
        if (bytes.Length < HeadBytes || !bytes.AsSpan(0, 4).SequenceEqual(Magic))
        {
            problem = "it is not a Quillmere recording";
            return null;
        }
        // Looked at before length and checksum, so that a file of a newer format is reported as
        // newer and not as damaged.
        int version = BitConverter.ToUInt16(bytes, 4);
        if (version != FormatVersion)
        {
            problem = version > FormatVersion
                ? $"it was recorded in format {version}, newer than this game reads ({FormatVersion})"
                : $"its format {version} is not one this game reads";
            return null;
        }
        int length = BitConverter.ToInt32(bytes, 8);
        if (length < 0 || length != bytes.Length - HeadBytes)
        {
            problem = "it is cut short or has bytes past its end";
            return null;
        }
        var body = bytes.AsSpan(HeadBytes);
        if (Crc32.Of(body) != BitConverter.ToUInt32(bytes, 12))
        {
            problem = "it is damaged (its checksum does not match)";
            return null;
        }
        try
        {
            byte[] payload = Unpack(bytes, HeadBytes, length);
            var src = new ByteSource(payload);
            // Count runs first and moves the cursor past the length, so Take starts at the section
            // itself.
            var headBytes = src.Take(Count(src));
            var header = JsonSerializer.Deserialize<ReplayHeader>(headBytes, Json) ?? throw new FormatException("its header is empty");
            var frames = src.Take(Count(src));
            int n = Count(src);
            // A checkpoint takes four bytes, so a payload of 400 bytes cannot hold more than 100.
            // Testing this first keeps a false count from allocating a huge array.
            if (n > payload.Length / 4) throw new FormatException("it claims more checkpoints than it holds");
            var checkpoints = new uint[n];
            for (int i = 0; i < n; i++) checkpoints[i] = src.UInt32();
            var track = src.Take(Count(src));
            if (!src.AtEnd) throw new FormatException("it has bytes past its last section");
            Check(header);
            return new ReplayFile { Header = header, Frames = frames, Checkpoints = checkpoints, Track = track };
        }
        catch (Exception e) when (e is FormatException or JsonException or InvalidDataException or NotSupportedException or ArgumentException)
        {
            problem = "it is damaged (" + e.Message.TrimEnd('.') + ")";
            return null;
        }
    }

    /// <summary>
    /// Lengths were written as signed integers; a value with its top bit set turns negative here
    /// and is refused.
    /// </summary>
    static int Count(ByteSource src)
    {
        int n = (int)src.UInt32();
        if (n < 0) throw new FormatException("a section length is negative");
        return n;
    }

    static byte[] Unpack(byte[] bytes, int offset, int count)
    {
        using var z = new BrotliStream(new MemoryStream(bytes, offset, count, writable: false), CompressionMode.Decompress);
        var into = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        // The size is tested after each chunk, so an oversized payload is given up at most 16 KB
        // past the limit.
        while ((read = z.Read(chunk, 0, chunk.Length)) > 0)
        {
            into.Write(chunk, 0, read);
            if (into.Length > MaxPayloadBytes) throw new FormatException("it unpacks to more than a recording can hold");
        }
        return into.ToArray();
    }

    /// <summary>
    /// Refuses headers that parsed as JSON but lack what a playback needs, and fills in the
    /// optional parts that may be null.
    /// </summary>
    static void Check(ReplayHeader h)
    {
        // 32 is the limit because a frame marks its changed actions in one 32-bit number.
        if (h.Actions == null || h.Actions.Count == 0 || h.Actions.Count > 32) throw new FormatException("it names no actions, or too many");
        if (h.StartActions == null || h.StartActions.Count != h.Actions.Count) throw new FormatException("its actions' start values do not match its actions");
        foreach (var v in h.StartActions)
            if (v == null || v.Length != 2 || !float.IsFinite(v[0]) || !float.IsFinite(v[1])) throw new FormatException("an action's start value is not a pair of numbers");
        foreach (var a in h.Actions)
            if (a == null || !(a.EndsWith(":button", StringComparison.Ordinal) || a.EndsWith(":vector", StringComparison.Ordinal)))
                throw new FormatException($"action '{a}' is not named as this game names them");
        if (string.IsNullOrEmpty(h.Scene)) throw new FormatException("it names no scene");
        if (h.Result == null || h.Result.Frames < 0) throw new FormatException("it has no end state");
        if (h.CheckpointEvery <= 0) throw new FormatException("its checkpoint spacing is not positive");
        // Written as a negated comparison so that NaN is refused too; a plain "<= 0" would let it
        // through.
        if (!(h.TrackEvery > 0f)) throw new FormatException("its track spacing is not positive");
        if (!(h.Clock.FixedDelta > 0f) || !(h.Clock.MaximumDelta > 0f)) throw new FormatException("its clocks are not usable");
        h.Prefs ??= new();
        h.Assists ??= RunAssists.None;
        h.Save ??= "";
    }

    public static ReplayFile? Read(string path, out string? problem)
    {
        // A reason given by the storage is kept; the missing file text is used only when there was
        // none.
        var bytes = Storage.ReadBytesAt(path, out problem, MaxFileBytes);
        if (bytes == null)
        {
            problem ??= "there is no such file";
            return null;
        }
        return FromBytes(bytes, out problem);
    }

    /// <summary>The action names in frame order, without their kinds.</summary>
    public static string NameOf(string action) => action[..action.LastIndexOf(':')];
    /// <summary>
    /// Check lets through only names ending in ":button" or ":vector", so for a loaded header false
    /// means a button.
    /// </summary>
    public static bool IsVector(string action) => action.EndsWith(":vector", StringComparison.Ordinal);
}

using System.Buffers.Binary;

namespace Quillmere.Engine.Text;

/// <summary>
/// Checks a font file's table directory before the rasterizer sees it. The rasterizer reads through raw
/// pointers, so a truncated or garbled file must be turned away here rather than read out of bounds.
/// </summary>
internal static class TrueTypeCheck
{
    static readonly string[] Required = { "cmap", "head", "hhea", "hmtx", "maxp" };

    /// <summary>Null when the data looks like a usable single font, else the reason it is not.</summary>
    public static string? Problem(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) return "the file is too short to be a font";
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (tag == Tag("ttcf")) return "font collections are not supported";
        if (tag != 0x00010000u && tag != Tag("true") && tag != Tag("OTTO")) return "it does not start with a TrueType or OpenType signature";
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (numTables == 0 || 12 + numTables * 16 > data.Length) return "its table directory is cut short";

        bool outlines = false;
        Span<bool> found = stackalloc bool[Required.Length];
        for (int i = 0; i < numTables; i++)
        {
            var rec = data.Slice(12 + i * 16, 16);
            uint t = BinaryPrimitives.ReadUInt32BigEndian(rec);
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            uint length = BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            if ((ulong)offset + length > (ulong)data.Length) return $"table '{TagName(t)}' runs past the end of the file";
            for (int r = 0; r < Required.Length; r++) if (t == Tag(Required[r])) found[r] = true;
            if (t == Tag("glyf") || t == Tag("CFF ")) outlines = true;
        }
        for (int r = 0; r < Required.Length; r++) if (!found[r]) return $"table '{Required[r]}' is missing";
        if (!outlines) return "it has no glyph outlines";
        return null;
    }

    /// <summary>The OS/2 strike-out position and size in font units, when the table carries them.</summary>
    public static bool TryReadStrikeout(ReadOnlySpan<byte> data, out int position, out int size)
    {
        position = size = 0;
        var os2 = FindTable(data, "OS/2");
        if (os2.Length < 30) return false;
        size = BinaryPrimitives.ReadInt16BigEndian(os2[26..]);
        position = BinaryPrimitives.ReadInt16BigEndian(os2[28..]);
        return size > 0;
    }

    static ReadOnlySpan<byte> FindTable(ReadOnlySpan<byte> data, string name)
    {
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        for (int i = 0; i < numTables; i++)
        {
            var rec = data.Slice(12 + i * 16, 16);
            if (BinaryPrimitives.ReadUInt32BigEndian(rec) != Tag(name)) continue;
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            return data.Slice(offset, length);
        }
        return default;
    }

    static uint Tag(string s) => (uint)(s[0] << 24 | s[1] << 16 | s[2] << 8 | s[3]);

    static string TagName(uint t) =>
        new(new[] { (char)(t >> 24 & 0xFF), (char)(t >> 16 & 0xFF), (char)(t >> 8 & 0xFF), (char)(t & 0xFF) });
}

/*
 * Walks a cursor forward over one stretch of a byte array and undoes the encodings of ByteSink.
 * Nothing in the data names its kind, so callers must read the same kinds in the same order as
 * they were written.
 */
namespace Quillmere.Game.Replay;

/// <summary>Reads what a <see cref="ByteSink"/> wrote; running past the end or a malformed number throws <see cref="FormatException"/>.</summary>
public sealed class ByteSource
{
    readonly byte[] data;
    readonly int end;
    int pos;

    public ByteSource(byte[] data, int start = 0, int count = -1)
    {
        this.data = data;
        pos = start;
        end = count < 0 ? data.Length : start + count;
        if (start < 0 || end > data.Length || end < start) throw new FormatException("a section runs past the end of the file");
    }

    public bool AtEnd => pos >= end;
    public int Position => pos;

    public byte Byte()
    {
        if (pos >= end) throw new FormatException("the recording ends in the middle of a frame");
        return data[pos++];
    }

    /// <summary>
    /// Takes seven bits a byte, lowest first, until a byte below 0x80 ends the number: AC 02 gives
    /// 44 + (2 &lt;&lt; 7) = 300. A fifth byte that still asks for more is refused.
    /// </summary>
    public uint VarUInt()
    {
        uint v = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = Byte();
            v |= (uint)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
        throw new FormatException("a number in the recording is too long");
    }

    public int VarInt() => ByteSink.UnZigZag(VarUInt());

    public uint UInt32()
    {
        uint v = Byte();
        v |= (uint)Byte() << 8;
        v |= (uint)Byte() << 16;
        v |= (uint)Byte() << 24;
        return v;
    }

    public float Float() => BitConverter.UInt32BitsToSingle(UInt32());

    /// <summary>
    /// An even number is a zigzagged whole one doubled, so 10 gives 5 and then -3; exactly 1
    /// announces a raw float.
    /// </summary>
    public float Coordinate()
    {
        uint u = VarUInt();
        if (u == 1) return Float();
        if ((u & 1) != 0) throw new FormatException("a coordinate in the recording is malformed");
        return ByteSink.UnZigZag(u >> 1);
    }

    public byte[] Take(int count)
    {
        if (count < 0 || pos + count > end) throw new FormatException("a section runs past the end of the file");
        var bytes = data.AsSpan(pos, count).ToArray();
        pos += count;
        return bytes;
    }
}

namespace Quillmere.Game.Replay;

/// <summary>
/// A growing byte buffer with the small encodings a recording is made of. It doubles when full, so a long run
/// grows it a handful of times and steady frames write into room already there.
/// </summary>
public sealed class ByteSink
{
    byte[] buffer;
    int length;

    public ByteSink(int capacity) => buffer = new byte[Math.Max(16, capacity)];

    public int Length => length;
    public ReadOnlySpan<byte> Span => buffer.AsSpan(0, length);
    public void Clear() => length = 0;
    public byte[] ToArray() => Span.ToArray();

    public void Byte(byte b)
    {
        if (length == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
        buffer[length++] = b;
    }

    public void Bytes(ReadOnlySpan<byte> bytes)
    {
        while (length + bytes.Length > buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
        bytes.CopyTo(buffer.AsSpan(length));
        length += bytes.Length;
    }

    public void VarUInt(uint v)
    {
        while (v >= 0x80)
        {
            Byte((byte)(v | 0x80));
            v >>= 7;
        }
        Byte((byte)v);
    }

    /// <summary>Signed, zigzagged: small numbers of either sign take one byte.</summary>
    public void VarInt(int v) => VarUInt(ZigZag(v));

    public void UInt32(uint v)
    {
        Byte((byte)v);
        Byte((byte)(v >> 8));
        Byte((byte)(v >> 16));
        Byte((byte)(v >> 24));
    }

    public void Float(float f) => UInt32(BitConverter.SingleToUInt32Bits(f));

    /// <summary>A number that is usually whole (pixels, wheel notches): whole ones in a byte or two, others exactly.</summary>
    public void Coordinate(float v)
    {
        if (IsSmallWhole(v)) VarUInt(ZigZag((int)v) << 1);
        else
        {
            VarUInt(1);
            Float(v);
        }
    }

    internal static bool IsSmallWhole(float v) => v == MathF.Floor(v) && MathF.Abs(v) < (1 << 20);

    internal static uint ZigZag(int v) => (uint)((v << 1) ^ (v >> 31));
    internal static int UnZigZag(uint u) => (int)(u >> 1) ^ -(int)(u & 1);
}

/*
 * Builds WAV files in memory for tests. Pcm16 and Float32 pass Build a delegate that writes one
 * sample, while Header passes none and gets a data chunk of zeros behind whatever format fields it
 * was given. Build lays down the chunks in order and returns the finished bytes.
 */
using System.Buffers.Binary;

namespace Quillmere.Engine.Tests.Audio;

/// <summary>Writes small WAV files the way common tools do, so the loader is checked against bytes we control.</summary>
static class WavFile
{
    /// <summary>
    /// Full scale is 32767 both ways: 1 gives 32767 and -1 gives -32767. Louder input is clamped,
    /// so -2 ends at -32768.
    /// </summary>
    public static byte[] Pcm16(float[] samples, int channels, int rate) =>
        Build(1, 16, channels, rate, samples.Length * 2, (span, i) =>
            BinaryPrimitives.WriteInt16LittleEndian(span, (short)Math.Clamp(MathF.Round(samples[i] * 32767f), -32768, 32767)));

    public static byte[] Float32(float[] samples, int channels, int rate) =>
        Build(3, 32, channels, rate, samples.Length * 4, (span, i) => BinaryPrimitives.WriteSingleLittleEndian(span, samples[i]));

    public static byte[] Header(int format, int bits, int channels, int rate, int dataBytes) =>
        Build(format, bits, channels, rate, dataBytes, null);

    delegate void Put(Span<byte> at, int index);

    static byte[] Build(int format, int bits, int channels, int rate, int dataBytes, Put? put)
    {
        int bytesPerSample = bits / 8;
        // 12 bytes of RIFF header, 10 of LIST chunk, 24 of fmt and 8 of data header make 54, that
        // is 44 + 10; four 16-bit samples give 62 bytes.
        var b = new byte[44 + dataBytes + 10];
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), b.Length - 8);
        "WAVE"u8.CopyTo(b.AsSpan(8));
        // An odd-sized chunk before "fmt " checks that the reader skips chunks and their pad byte.
        "LIST"u8.CopyTo(b.AsSpan(12));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 1);
        // The chunk states a size of 1 but takes 2 bytes with its pad, so fmt starts at 22.
        int at = 12 + 8 + 2;
        "fmt "u8.CopyTo(b.AsSpan(at));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(at + 4), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(at + 8), (short)format);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(at + 10), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(at + 12), rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(at + 16), rate * channels * bytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(at + 20), (short)(channels * bytesPerSample));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(at + 22), (short)bits);
        at += 24;
        "data"u8.CopyTo(b.AsSpan(at));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(at + 4), dataBytes);
        at += 8;
        if (put != null)
            for (int i = 0; i < dataBytes / bytesPerSample; i++) put(b.AsSpan(at + i * bytesPerSample), i);
        return b.AsSpan(0, at + dataBytes).ToArray();
    }
}

/*
 * Turns the bytes of a WAVE file into an AudioClip of float samples. Decode walks the chunks,
 * keeps the fields of the format chunk and hands the first data chunk to Read, which checks those
 * fields and converts each sample. The format chunk must come before the data. Input that breaks
 * these rules ends in an InvalidDataException.
 */
using System.Buffers.Binary;

namespace Quillmere.Engine.Audio;

/// <summary>Reads RIFF/WAVE: integer PCM of 8, 16 or 24 bits and 32-bit float, mono or stereo, at any rate.</summary>
internal static class WavDecoder
{
    const int FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    public static AudioClip Decode(ReadOnlySpan<byte> bytes, string name)
    {
        if (bytes.Length < 12 || !Tag(bytes, 0, "RIFF") || !Tag(bytes, 8, "WAVE"))
            throw new InvalidDataException("not a RIFF/WAVE file");

        int format = 0, channels = 0, rate = 0, bits = 0, blockAlign = 0;
        bool haveFormat = false;
        int pos = 12;
        // A chunk header takes 8 bytes, a tag and a length; fewer left over end the walk.
        while (pos + 8 <= bytes.Length)
        {
            uint declared = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(pos + 4)..]);
            int body = pos + 8;
            // Streaming writers leave the size open; take what the file holds.
            int size = (int)Math.Min(declared, (uint)(bytes.Length - body));
            if (Tag(bytes, pos, "fmt "))
            {
                // The fields read below reach up to byte 15.
                if (size < 16) throw new InvalidDataException("format chunk too short");
                var f = bytes.Slice(body, size);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == FormatExtensible)
                {
                    // The sub-format code sits at bytes 24 and 25, so 26 bytes must be there.
                    if (size < 26) throw new InvalidDataException("extensible format chunk too short");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]); // first field of the sub-format GUID
                }
                haveFormat = true;
            }
            else if (Tag(bytes, pos, "data"))
            {
                if (!haveFormat) throw new InvalidDataException("data before the format chunk");
                return Read(bytes.Slice(body, size), name, format, channels, rate, bits, blockAlign);
            }
            // Chunks start on even offsets, so an odd size is followed by a pad byte: size 5 moves
            // on by 6.
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException(haveFormat ? "no data chunk" : "no format chunk");
    }

    static AudioClip Read(ReadOnlySpan<byte> data, string name, int format, int channels, int rate, int bits, int blockAlign)
    {
        if (channels < 1 || channels > 2) throw new InvalidDataException($"{channels} channels (only mono and stereo are played)");
        if (rate <= 0 || rate > 384000) throw new InvalidDataException($"sample rate {rate}");
        bool supported = format == FormatPcm ? bits is 8 or 16 or 24 : format == FormatFloat && bits == 32;
        if (!supported) throw new InvalidDataException($"unsupported sample format {format} with {bits} bits");
        int bytesPerSample = bits / 8;
        // Past this check blockAlign is at least 1, since bits is 8 or more and channels 1 or 2,
        // so the division below cannot be by zero. 16-bit stereo needs 4.
        if (blockAlign != bytesPerSample * channels) throw new InvalidDataException($"block size {blockAlign} does not match {channels} x {bits} bits");

        // Rounds down, dropping a trailing partial frame: 10 bytes in blocks of 4 give 2 frames.
        int frames = data.Length / blockAlign;
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * bytesPerSample, bytesPerSample);
            // 8-bit samples are unsigned around 128, so 0 gives -1 and 128 gives 0. The 24-bit
            // case shifts up and back down to spread the sign bit: bytes FF FF FF become -1, not
            // 16777215.
            samples[i] = bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => Sanitize(BinaryPrimitives.ReadSingleLittleEndian(s)),
            };
        }
        return new AudioClip(name, samples, channels, rate);
    }

    // A stray NaN or infinity in a float file would poison the whole mix.
    static float Sanitize(float x) => float.IsFinite(x) ? Math.Clamp(x, -1f, 1f) : 0f;

    /// <summary>
    /// False when fewer than four bytes remain at the offset, so callers need no length check of
    /// their own.
    /// </summary>
    static bool Tag(ReadOnlySpan<byte> b, int at, string tag) =>
        at + 4 <= b.Length && b[at] == tag[0] && b[at + 1] == tag[1] && b[at + 2] == tag[2] && b[at + 3] == tag[3];
}

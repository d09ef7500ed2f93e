/*
 * Walks the chunks of a WAVE stream, keeping the format fields and the sample bytes, and skips the
 * rest. Decoding waits until the walk ends, so the two chunks may come in either order. Decode
 * turns the bytes into floats with channels still interleaved, and Read hands them to a new clip.
 * The checks here throw InvalidDataException through Fail, prefixed with the caller's name for the
 * source.
 */
using System.Buffers.Binary;

namespace NozzleRush.Engine;

/// <summary>Reads RIFF/WAVE files into an <see cref="AudioClip"/>.</summary>
internal static class WavReader
{
    /// <summary>
    /// The stream must support seeking and Length, and it is closed on return or failure because
    /// the reader owns it.
    /// </summary>
    public static AudioClip Read(Stream stream, string where)
    {
        using var reader = new BinaryReader(stream);
        if (stream.Length < 12 || Tag(reader) != "RIFF")
            throw Fail(where, "not a RIFF file");
        // The size in the header is ignored; the stream's real length bounds the walk.
        reader.ReadUInt32();
        if (Tag(reader) != "WAVE")
            throw Fail(where, "not a WAVE file");
        int format = 0, channels = 0, rate = 0, bits = 0;
        byte[]? payload = null;
        // A chunk header takes 8 bytes, so a shorter remainder at the end is ignored.
        while (stream.Position + 8 <= stream.Length)
        {
            var tag = Tag(reader);
            var size = reader.ReadUInt32();
            // Checked before the body is read or skipped, so a truncated file is refused instead
            // of yielding a short payload.
            if (size > stream.Length - stream.Position)
                throw Fail(where, $"chunk '{tag}' runs past the end of the file");
            if (tag == "fmt ")
            {
                if (size < 16)
                    throw Fail(where, "format chunk is too short");
                format = reader.ReadUInt16();
                channels = reader.ReadUInt16();
                rate = (int)reader.ReadUInt32();
                reader.ReadUInt32();
                reader.ReadUInt16();
                bits = reader.ReadUInt16();
                // The extensible form keeps its real format code further in. The reads up to that
                // code use 26 bytes, so a 40-byte chunk has 14 left to skip.
                if (format == 0xFFFE && size >= 26)
                {
                    reader.ReadUInt16();
                    reader.ReadUInt16();
                    reader.ReadUInt32();
                    format = reader.ReadUInt16(); // sub-format GUID starts with the plain format code
                    stream.Seek(size - 26, SeekOrigin.Current);
                }
                else
                {
                    stream.Seek(size - 16, SeekOrigin.Current);
                }
            }
            else if (tag == "data")
            {
                payload = reader.ReadBytes((int)size);
            }
            else
            {
                stream.Seek(size, SeekOrigin.Current);
            }
            // Chunks are padded to an even length that their size leaves out: a 5-byte body
            // occupies 6. A last chunk without its padding is accepted.
            if ((size & 1) == 1 && stream.Position < stream.Length)
                stream.Seek(1, SeekOrigin.Current);
        }
        if (channels == 0)
            throw Fail(where, "no format chunk");
        if (payload is null)
            throw Fail(where, "no data chunk");
        if (rate <= 0)
            throw Fail(where, $"sample rate {rate}");
        var samples = Decode(payload, format, bits, where);
        var clip = new AudioClip();
        clip.SetSamples(samples, channels, rate);
        return clip;
    }

    /// <summary>
    /// Bytes left over after the last whole sample are dropped by the integer division: 11 bytes of
    /// 16-bit audio give 5 samples.
    /// </summary>
    private static float[] Decode(byte[] bytes, int format, int bits, string where)
    {
        if (format == 3 && bits == 32)
        {
            var f = new float[bytes.Length / 4];
            for (var i = 0; i < f.Length; i++)
                f[i] = BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(i * 4));
            return f;
        }
        if (format != 1)
            throw Fail(where, $"unsupported sample format {format} (PCM or 32-bit float only)");
        var step = bits / 8;
        // Must come before the division by step, which is 0 for fewer than 8 bits.
        if (bits is not (8 or 16 or 24 or 32))
            throw Fail(where, $"unsupported {bits}-bit samples");
        var result = new float[bytes.Length / step];
        for (var i = 0; i < result.Length; i++)
        {
            var o = i * step;
            // 8-bit samples are unsigned around 128, the wider ones signed. For 24 bits, shifting
            // up and back down by 8 copies the sign bit: FF FF FF becomes −1, not 16777215.
            result[i] = bits switch
            {
                8 => (bytes[o] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(o)) / 32768f,
                24 => ((bytes[o] | (bytes[o + 1] << 8) | (bytes[o + 2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(o)) / 2147483648f,
            };
        }
        return result;
    }

    private static string Tag(BinaryReader r) => new(r.ReadChars(4));

    private static InvalidDataException Fail(string where, string what) => new($"{where}: {what}");
}

using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace NozzleRush.Desktop.Video;

/// <summary>
/// Writes frames into an animated PNG as they come (the export without ffmpeg): each frame is one RGB image,
/// compressed and appended, so nothing waits in memory; the frame count in the header is filled in at the end.
/// Image libraries that write animated PNGs want every frame in memory first, which a long run cannot afford.
/// </summary>
internal sealed class AnimatedPngWriter : IVideoWriter
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Where the frame count of the animation-control chunk sits: after the signature, IHDR and acTL's length and type.</summary>
    private const long FrameCountOffset = 8 + (8 + 13 + 4) + 8;

    private readonly FileStream file;
    private readonly int width;
    private readonly int height;
    private readonly int fps;
    private readonly byte[] rows;
    private readonly MemoryStream packed = new();
    private readonly Crc32 crc = new();
    private uint sequence;
    private int frames;
    private bool finished;

    public AnimatedPngWriter(string path, int width, int height, int fps)
    {
        this.path = path;
        this.width = width;
        this.height = height;
        this.fps = fps;
        rows = new byte[(width * 3 + 1) * height];
        file = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read);
        file.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits per channel
        header[9] = 2; // RGB: the frames are opaque
        WriteChunk("IHDR"u8, header);
        Span<byte> control = stackalloc byte[8]; // frame count (filled in by Finish), plays (0: loop for ever)
        WriteChunk("acTL"u8, control);
    }

    public string path { get; }

    public int framesWritten => frames;

    public void Write(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != width * height * 4)
            throw new VideoWriteException($"a frame of {rgba.Length} bytes does not fit the {width} × {height} animation");
        Span<byte> control = stackalloc byte[26];
        BinaryPrimitives.WriteUInt32BigEndian(control, sequence++);
        BinaryPrimitives.WriteInt32BigEndian(control[4..], width);
        BinaryPrimitives.WriteInt32BigEndian(control[8..], height);
        BinaryPrimitives.WriteUInt16BigEndian(control[20..], 1); // each frame shows 1/fps s
        BinaryPrimitives.WriteUInt16BigEndian(control[22..], (ushort)fps);
        try
        {
            WriteChunk("fcTL"u8, control);
            var data = Compress(rgba);
            if (frames == 0)
            {
                WriteChunk("IDAT"u8, data);
            }
            else
            {
                Span<byte> seq = stackalloc byte[4];
                BinaryPrimitives.WriteUInt32BigEndian(seq, sequence++);
                WriteChunk("fdAT"u8, data, seq);
            }
        }
        catch (IOException ex)
        {
            throw new VideoWriteException($"cannot write {path}: {ex.Message}", ex);
        }
        frames++;
    }

    /// <summary>RGB rows, each filtered against the row above (frames change little from row to row), deflated.</summary>
    private ReadOnlySpan<byte> Compress(ReadOnlySpan<byte> rgba)
    {
        var stride = width * 3 + 1;
        for (var y = 0; y < height; y++)
        {
            var row = rows.AsSpan(y * stride, stride);
            row[0] = 2; // "Up" filter
            var src = rgba.Slice(y * width * 4, width * 4);
            var above = y == 0 ? ReadOnlySpan<byte>.Empty : rgba.Slice((y - 1) * width * 4, width * 4);
            for (int x = 0, o = 1; x < width * 4; x += 4, o += 3)
            {
                if (y == 0)
                {
                    row[o] = src[x];
                    row[o + 1] = src[x + 1];
                    row[o + 2] = src[x + 2];
                }
                else
                {
                    row[o] = (byte)(src[x] - above[x]);
                    row[o + 1] = (byte)(src[x + 1] - above[x + 1]);
                    row[o + 2] = (byte)(src[x + 2] - above[x + 2]);
                }
            }
        }
        packed.SetLength(0);
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            z.Write(rows);
        return packed.GetBuffer().AsSpan(0, (int)packed.Length);
    }

    /// <summary>An animated PNG has no sound track.</summary>
    public void WriteAudio(ReadOnlySpan<float> samples)
    {
    }

    public void Finish()
    {
        if (finished)
            return;
        finished = true;
        try
        {
            WriteChunk("IEND"u8, []);
            Span<byte> control = stackalloc byte[4 + 8];
            "acTL"u8.CopyTo(control);
            BinaryPrimitives.WriteInt32BigEndian(control[4..], frames);
            file.Position = FrameCountOffset;
            file.Write(control[4..8]);
            file.Position = FrameCountOffset + 8;
            Span<byte> sum = stackalloc byte[4];
            BinaryPrimitives.WriteUInt32BigEndian(sum, Crc32.HashToUInt32(control));
            file.Write(sum);
            file.Flush(flushToDisk: true);
        }
        catch (IOException ex)
        {
            throw new VideoWriteException($"cannot finish {path}: {ex.Message}", ex);
        }
    }

    private void WriteChunk(ReadOnlySpan<byte> type, ReadOnlySpan<byte> data, ReadOnlySpan<byte> prefix = default)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, prefix.Length + data.Length);
        file.Write(word);
        file.Write(type);
        file.Write(prefix);
        file.Write(data);
        // PNG's chunk checksum is the common CRC-32 over type and data.
        crc.Reset();
        crc.Append(type);
        crc.Append(prefix);
        crc.Append(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc.GetCurrentHashAsUInt32());
        file.Write(word);
    }

    public void Dispose() => file.Dispose();
}

/*
 * Decodes a PNG into RGBA bytes for pixel checks. Load walks the chunks, joins and inflates the
 * image data, then undoes the row filters line by line; At and Share read the result. Rows are
 * stored top first, while At counts y from the bottom, so each crossing between the two flips y.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace NozzleRush.Desktop.Tests;

/// <summary>Reads the 8-bit RGB or RGBA, non-interlaced PNG files the game writes, so tests can check pixels.</summary>
internal sealed class PngImage
{
    /// <summary>
    /// Four bytes a pixel, top row first; RGB files get alpha 255.
    /// </summary>
    private readonly byte[] rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        this.width = width;
        this.height = height;
        this.rgba = rgba;
    }

    public int width { get; }

    public int height { get; }

    /// <summary>The pixel at (x, y) with y counted from the bottom, as the engine's screen space does.</summary>
    public (byte r, byte g, byte b) At(int x, int yFromBottom)
    {
        // With height 960, y 0 is row 959. Keep x below width: the index runs over the whole
        // array, so a larger x would read from the next row.
        var row = height - 1 - yFromBottom;
        var i = (row * width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    /// <summary>Share of the pixels of a box (measured from the top-left, as the picture is seen) that pass a test; every second pixel is sampled.</summary>
    public float Share(int x0, int yTop0, int x1, int yTop1, Func<(byte r, byte g, byte b), bool> test)
    {
        // The right and bottom limits are exclusive. Stepping by two both ways samples a quarter
        // of the pixels: 25 for a 10 by 10 box. An empty box gives 0 / 0, which is NaN and fails
        // any comparison.
        var hits = 0;
        var all = 0;
        for (var y = yTop0; y < yTop1; y += 2)
        {
            for (var x = x0; x < x1; x += 2)
            {
                all++;
                if (test(At(x, height - 1 - y)))
                    hits++;
            }
        }
        return hits / (float)all;
    }

    public static PngImage Load(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || data[1] != 'P' || data[2] != 'N' || data[3] != 'G')
            throw new InvalidDataException($"{path} is not a PNG file");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        // Starts past the 8-byte signature. A chunk is length, type, body and checksum, hence the
        // step of 12 plus the body; the checksum is skipped unchecked.
        for (var pos = 8; pos + 8 <= data.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[12] != 0)
                    throw new InvalidDataException($"{path}: only 8-bit non-interlaced PNG is read here");
                channels = body[9] switch
                {
                    6 => 4,
                    2 => 3,
                    _ => throw new InvalidDataException($"{path}: colour type {body[9]} is not read here"),
                };
            }
            else if (type == "IDAT")
            {
                // The IDAT chunks together hold one zlib stream that may be cut anywhere, so they
                // are joined before inflating.
                idat.Write(body);
            }
            pos += 12 + length;
        }
        idat.Position = 0;
        using var inflater = new ZLibStream(idat, CompressionMode.Decompress);
        var stride = width * channels;
        // Each row has one extra byte in front, its filter type. ReadExactly throws if the data
        // end early.
        var raw = new byte[(stride + 1) * height];
        inflater.ReadExactly(raw);
        var pixels = new byte[width * height * 4];
        // All zero at first, as the filters need for the row above the top one; the two row
        // buffers then swap after each row.
        var previous = new byte[stride];
        var current = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, current, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                // The bytes to the left, above and above left, one whole pixel away and 0 outside
                // the picture. The left one is already decoded because the row is rebuilt in
                // place.
                int a = i >= channels ? current[i - channels] : 0, b = previous[i], c = i >= channels ? previous[i - channels] : 0;
                // The sum wraps at 256, as the format wants: 200 + 100 gives 44.
                current[i] = (byte)(current[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"{path}: bad row filter {filter}"),
                });
            }
            for (var x = 0; x < width; x++)
            {
                for (var k = 0; k < 3; k++)
                    pixels[(y * width + x) * 4 + k] = current[x * channels + k];
                pixels[(y * width + x) * 4 + 3] = channels == 4 ? current[x * channels + 3] : (byte)255;
            }
            (previous, current) = (current, previous);
        }
        return new PngImage(width, height, pixels);
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b; another order would
    /// decode wrongly. For 50, 60, 52 the target is 58, the distances are 8, 2 and 6, and the
    /// result is 60.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}

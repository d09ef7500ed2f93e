/*
 * Decodes a PNG file into pixels so that tests can look for colours in a screenshot. Read walks
 * the file's chunks, joins the compressed image data, inflates it, undoes each row's filter and
 * hands the finished pixels to the private constructor. The indexer looks a pixel up in that
 * buffer, and Count scans a rectangle through the indexer. An instance does not change once it is
 * built.
 */
using System.IO.Compression;

namespace NozzleRush.Desktop.Tests;

/// <summary>Reads the window's PNG screenshots (8-bit RGB or RGBA, not interlaced) into pixels, row 0 at the top.</summary>
internal sealed class ScreenshotPng
{
    /// <summary>
    /// Four bytes a pixel, row after row, with alpha last, whatever the file held; pixel (x, y)
    /// starts at (y * width + x) * 4.
    /// </summary>
    private readonly byte[] rgba;

    private ScreenshotPng(int width, int height, byte[] rgba)
    {
        this.width = width;
        this.height = height;
        this.rgba = rgba;
    }

    public int width { get; }

    public int height { get; }

    public (int r, int g, int b) this[int x, int y]
    {
        get
        {
            var i = (y * width + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2]);
        }
    }

    public static ScreenshotPng Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 8 || bytes[1] != 'P' || bytes[2] != 'N' || bytes[3] != 'G')
            throw new InvalidDataException($"{path}: not a PNG file");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        // Chunks follow the 8-byte signature, each made of a 4-byte length, a 4-byte type, the
        // data and a 4-byte CRC. The condition makes sure that length and type can still be read.
        for (var at = 8; at + 8 <= bytes.Length;)
        {
            var length = (bytes[at] << 24) | (bytes[at + 1] << 16) | (bytes[at + 2] << 8) | bytes[at + 3];
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = at + 8;
            if (type == "IHDR")
            {
                width = Int(bytes, data);
                height = Int(bytes, data + 4);
                if (bytes[data + 8] != 8 || bytes[data + 12] != 0)
                    throw new InvalidDataException($"{path}: only 8-bit, non-interlaced images");
                channels = bytes[data + 9] switch
                {
                    2 => 3,
                    6 => 4,
                    _ => throw new InvalidDataException($"{path}: colour type {bytes[data + 9]}"),
                };
            }
            else if (type == "IDAT")
            {
                // The compressed stream may be split over several IDAT chunks at any byte, so the
                // pieces are joined before they are inflated as one.
                idat.Write(bytes, data, length);
            }
            // The extra 4 steps over the CRC, which is not checked.
            at = data + length + 4;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var stride = width * channels;
        // Each row carries one filter byte in front: a 540-pixel RGB row has a stride of 1620 and
        // takes 1621 bytes.
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);
        var pixels = new byte[width * height * 4];
        // Starts as zeros, which is what the filters expect above the first row. It swaps with row
        // after each line, so it holds the unfiltered row above.
        var previous = new byte[stride];
        var row = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, row, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                // The neighbours to the left, above and above left, taken as 0 outside the image.
                // Because row is decoded in place, a is already unfiltered.
                int a = i >= channels ? row[i - channels] : 0, b = previous[i], c = i >= channels ? previous[i - channels] : 0;
                // The cast wraps modulo 256 as the format requires: 200 + 100 becomes 44.
                row[i] = (byte)(row[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    _ => Paeth(a, b, c),
                });
            }
            for (var x = 0; x < width; x++)
            {
                var o = (y * width + x) * 4;
                pixels[o] = row[x * channels];
                pixels[o + 1] = row[x * channels + 1];
                pixels[o + 2] = row[x * channels + 2];
                pixels[o + 3] = channels == 4 ? row[x * channels + 3] : (byte)255;
            }
            (previous, row) = (row, previous);
        }
        return new ScreenshotPng(width, height, pixels);
    }

    /// <summary>Pixels in the rectangle (top-left origin) for which <paramref name="test"/> holds, and the topmost row among them.</summary>
    public (int count, int top) Count(Func<int, int, int, bool> test, int x0, int y0, int x1, int y1)
    {
        var count = 0;
        // Stays int.MaxValue when no pixel matches, so check count before relying on top.
        var top = int.MaxValue;
        for (var y = Math.Max(0, y0); y < Math.Min(height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(width, x1); x++)
            {
                var (r, g, b) = this[x, y];
                if (!test(r, g, b))
                    continue;
                count++;
                top = Math.Min(top, y);
            }
        }
        return (count, top);
    }

    private static int Int(byte[] b, int at) => (b[at] << 24) | (b[at + 1] << 16) | (b[at + 2] << 8) | b[at + 3];

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, ties going to a, then b. For a = 10, b = 20, c =
    /// 12 the estimate is 18 and the distances are 8, 2 and 6, so the result is 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}

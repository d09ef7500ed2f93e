/*
 * Computes a CRC-32 one byte at a time from a 256-entry table; for data in pieces, begin with
 * Start, feed each result into the next Append, then call End once.
 */
namespace NozzleRush.Desktop.Video;

/// <summary>The CRC-32 that PNG chunks end with (ISO 3309, reflected, polynomial 0xEDB88320).</summary>
internal static class Crc32
{
    public const uint Start = 0xFFFFFFFFu;

    private static readonly uint[] Table = MakeTable();

    private static uint[] MakeTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    public static uint Append(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data)
            crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    public static uint End(uint crc) => crc ^ 0xFFFFFFFFu;

    /// <summary>
    /// Empty data gives 0: Append returns Start unchanged, and End flips its bits.
    /// </summary>
    public static uint Of(ReadOnlySpan<byte> data) => End(Append(Start, data));
}

using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace NozzleRush.Engine.Raylib.Text;

/// <summary>
/// One face of a TrueType/OpenType file, read in managed code: its standalone bytes (a face of a .ttc collection is
/// copied out into a file of its own, since raylib reads only single-face files), its vertical metrics, its
/// character map and its advance widths. Knowing coverage and widths here lets layout and the glyph coverage check
/// run without a window. The bytes (megabytes for a Chinese face) are read straight into native memory, outside
/// the managed heap, and freed when the face is collected.
/// </summary>
public sealed class FontFace
{
    private readonly FaceMemory memory;
    private readonly int cmapOffset;
    private readonly int cmapFormat;
    private readonly int hmtxOffset;
    private readonly int hmetricCount;
    private readonly Dictionary<int, int> glyphCache = [];

    private FontFace(string path, int index, FaceMemory memory)
    {
        this.path = path;
        this.index = index;
        this.memory = memory;
        var head = Table("head") ?? throw Bad("no head table");
        var hhea = Table("hhea") ?? throw Bad("no hhea table");
        var hmtx = Table("hmtx") ?? throw Bad("no hmtx table");
        unitsPerEm = U16(head.offset + 18);
        ascender = S16(hhea.offset + 4);
        descender = S16(hhea.offset + 6);
        lineGap = S16(hhea.offset + 8);
        hmetricCount = U16(hhea.offset + 34);
        hmtxOffset = hmtx.offset;
        if (unitsPerEm == 0 || ascender - descender <= 0)
            throw Bad("bad vertical metrics");
        (cmapOffset, cmapFormat) = FindCmap();
        if (cmapFormat == 0)
            throw Bad("no Unicode character map");
    }

    public string path { get; }

    /// <summary>The face's index in its collection (0 for a single-face file).</summary>
    public int index { get; }

    /// <summary>The face as a standalone font file; valid while the face is alive (keep a reference while using it).</summary>
    public ReadOnlySpan<byte> Bytes => memory.Span;

    private ReadOnlySpan<byte> data => memory.Span;

    public int unitsPerEm { get; }

    public int ascender { get; }

    /// <summary>Negative: below the baseline.</summary>
    public int descender { get; }

    public int lineGap { get; }

    /// <summary>Loads face <paramref name="faceIndex"/> of a .ttf, .otf or .ttc file.</summary>
    /// <exception cref="InvalidDataException">The file is not a font, or the face does not exist.</exception>
    public static FontFace Load(string path, int faceIndex = 0)
    {
        using var file = File.OpenHandle(path);
        var size = RandomAccess.GetLength(file);
        Span<byte> header = stackalloc byte[12];
        if (size < 12 || size > int.MaxValue || RandomAccess.Read(file, header, 0) < 12)
            throw new InvalidDataException($"{path}: not a font file");
        var tag = BinaryPrimitives.ReadUInt32BigEndian(header);
        if (tag == 0x74746366) // 'ttcf'
        {
            var count = (int)BinaryPrimitives.ReadUInt32BigEndian(header[8..]);
            if (faceIndex < 0 || faceIndex >= count)
                throw new InvalidDataException($"{path}: the collection has {count} faces, there is no face {faceIndex}");
            Span<byte> entry = stackalloc byte[4];
            ReadExactly(path, file, entry, 12 + 4L * faceIndex);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(entry);
            return new FontFace(path, faceIndex, ExtractFace(path, file, size, offset));
        }
        if (tag is not (0x00010000 or 0x4F54544F or 0x74727565)) // 1.0, 'OTTO', 'true'
            throw new InvalidDataException($"{path}: not a TrueType or OpenType font");
        if (faceIndex != 0)
            throw new InvalidDataException($"{path}: a single-face font has no face {faceIndex}");
        var memory = new FaceMemory((int)size);
        try
        {
            ReadExactly(path, file, memory.Writable, 0);
            return new FontFace(path, 0, memory);
        }
        catch
        {
            memory.Dispose();
            throw;
        }
    }

    /// <summary>Copies one face of a collection and the tables it points at into a standalone font file.</summary>
    private static FaceMemory ExtractFace(string path, SafeFileHandle file, long size, uint offset)
    {
        Span<byte> head = stackalloc byte[12];
        ReadExactly(path, file, head, offset);
        var numTables = BinaryPrimitives.ReadUInt16BigEndian(head[4..]);
        var records = new byte[16 * numTables];
        ReadExactly(path, file, records, offset + 12);
        var headerSize = 12 + records.Length;
        long total = headerSize;
        for (var i = 0; i < numTables; i++)
        {
            var tableOffset = BinaryPrimitives.ReadUInt32BigEndian(records.AsSpan(16 * i + 8));
            var length = BinaryPrimitives.ReadUInt32BigEndian(records.AsSpan(16 * i + 12));
            if ((long)tableOffset + length > size)
                throw new InvalidDataException($"{path}: a table of the face lies outside the file");
            total += (length + 3) & ~3L;
        }
        if (total > int.MaxValue)
            throw new InvalidDataException($"{path}: the face is too large");
        var memory = new FaceMemory((int)total);
        try
        {
            var result = memory.Writable;
            head.CopyTo(result);
            var at = headerSize;
            for (var i = 0; i < numTables; i++)
            {
                var record = records.AsSpan(16 * i, 16);
                var tableOffset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
                var length = (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
                record.CopyTo(result[(12 + 16 * i)..]);
                BinaryPrimitives.WriteUInt32BigEndian(result[(12 + 16 * i + 8)..], (uint)at);
                ReadExactly(path, file, result.Slice(at, length), tableOffset);
                at += (length + 3) & ~3;
            }
            return memory;
        }
        catch
        {
            memory.Dispose();
            throw;
        }
    }

    private static void ReadExactly(string path, SafeFileHandle file, Span<byte> into, long offset)
    {
        while (into.Length > 0)
        {
            var n = RandomAccess.Read(file, into, offset);
            if (n <= 0)
                throw new InvalidDataException($"{path}: the file ends early");
            into = into[n..];
            offset += n;
        }
    }

    /// <summary>A face's bytes in zeroed native memory; the finalizer frees them when the face is collected.</summary>
    private sealed unsafe class FaceMemory : SafeHandle
    {
        private readonly int length;

        public FaceMemory(int length)
            : base(IntPtr.Zero, ownsHandle: true)
        {
            this.length = length;
            SetHandle((IntPtr)NativeMemory.AllocZeroed((nuint)Math.Max(length, 1)));
        }

        public override bool IsInvalid => handle == IntPtr.Zero;

        public ReadOnlySpan<byte> Span => new((void*)handle, length);

        public Span<byte> Writable => new((void*)handle, length);

        protected override bool ReleaseHandle()
        {
            NativeMemory.Free((void*)handle);
            return true;
        }
    }

    /// <summary>The face has a glyph for the code point.</summary>
    public bool Has(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>The advance width in ems (0 for a missing glyph).</summary>
    public float Advance(int codepoint)
    {
        var g = GlyphIndex(codepoint);
        if (g == 0)
            return 0f;
        var i = Math.Min(g, hmetricCount - 1);
        var at = hmtxOffset + 4 * i;
        return at + 2 <= data.Length ? U16(at) / (float)unitsPerEm : 0f;
    }

    public int GlyphIndex(int codepoint)
    {
        if (glyphCache.TryGetValue(codepoint, out var g))
            return g;
        g = cmapFormat == 12 ? LookupFormat12(codepoint) : LookupFormat4(codepoint);
        glyphCache[codepoint] = g;
        return g;
    }

    private (int offset, int format) FindCmap()
    {
        var cmap = Table("cmap") ?? throw Bad("no cmap table");
        var count = U16(cmap.offset + 2);
        int best = 0, bestFormat = 0;
        for (var i = 0; i < count; i++)
        {
            var rec = cmap.offset + 4 + 8 * i;
            var platform = U16(rec);
            var encoding = U16(rec + 2);
            var sub = cmap.offset + (int)U32(rec + 4);
            var format = U16(sub);
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode)
                continue;
            // Format 12 covers characters beyond the basic plane; prefer it.
            if (format == 12 || (format == 4 && bestFormat != 12))
            {
                best = sub;
                bestFormat = format;
            }
        }
        return (best, bestFormat);
    }

    private int LookupFormat4(int cp)
    {
        if (cp > 0xFFFF)
            return 0;
        var segX2 = U16(cmapOffset + 6);
        var ends = cmapOffset + 14;
        var starts = ends + segX2 + 2;
        var deltas = starts + segX2;
        var ranges = deltas + segX2;
        int lo = 0, hi = segX2 / 2 - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            var end = U16(ends + 2 * mid);
            if (end < cp)
            {
                lo = mid + 1;
                continue;
            }
            var start = U16(starts + 2 * mid);
            if (start > cp)
            {
                hi = mid - 1;
                continue;
            }
            var delta = S16(deltas + 2 * mid);
            var rangeAt = ranges + 2 * mid;
            var range = U16(rangeAt);
            if (range == 0)
                return (cp + delta) & 0xFFFF;
            var glyphAt = rangeAt + range + 2 * (cp - start);
            if (glyphAt + 2 > data.Length)
                return 0;
            var glyph = U16(glyphAt);
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    private int LookupFormat12(int cp)
    {
        var groups = (int)U32(cmapOffset + 12);
        int lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            var g = cmapOffset + 16 + 12 * mid;
            var start = (int)U32(g);
            var end = (int)U32(g + 4);
            if (cp < start)
                hi = mid - 1;
            else if (cp > end)
                lo = mid + 1;
            else
                return (int)U32(g + 8) + (cp - start);
        }
        return 0;
    }

    private (int offset, int length)? Table(string tag)
    {
        var t = (uint)(tag[0] << 24 | tag[1] << 16 | tag[2] << 8 | tag[3]);
        var numTables = U16(4);
        if (12 + 16 * numTables > data.Length)
            throw Bad("the table directory lies outside the file");
        for (var i = 0; i < numTables; i++)
        {
            var rec = 12 + 16 * i;
            if (U32(rec) != t)
                continue;
            var (offset, length) = (U32(rec + 8), U32(rec + 12));
            if (offset + (long)length > data.Length)
                throw Bad($"the {tag} table lies outside the file");
            return ((int)offset, (int)length);
        }
        return null;
    }

    // The reads keep the memory alive until they are done: nothing else may hold the face by then.
    private int U16(int at)
    {
        var value = BinaryPrimitives.ReadUInt16BigEndian(data[at..]);
        GC.KeepAlive(memory);
        return value;
    }

    private int S16(int at)
    {
        var value = BinaryPrimitives.ReadInt16BigEndian(data[at..]);
        GC.KeepAlive(memory);
        return value;
    }

    private uint U32(int at)
    {
        var value = BinaryPrimitives.ReadUInt32BigEndian(data[at..]);
        GC.KeepAlive(memory);
        return value;
    }

    private InvalidDataException Bad(string what) => new($"{path} (face {index}): {what}");

    public override string ToString() => index == 0 ? path : $"{path} (face {index})";
}

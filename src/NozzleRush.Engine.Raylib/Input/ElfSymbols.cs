/*
 * Looks up symbol values by reading the whole file into memory and walking its section headers.
 * For each symbol table section, Read follows the link to the matching string table, then compares
 * every entry's name with the wanted set. Slice bounds the ranges taken from header fields, and an
 * empty result makes Read skip that section or find no entries in it. Names that are not found are
 * simply absent from the result.
 */
using System.Buffers.Binary;
using System.Text;

namespace NozzleRush.Engine.Raylib;

/// <summary>Values of named symbols in the full symbol table (.symtab) of a 64-bit little-endian ELF file.</summary>
internal static class ElfSymbols
{
    /// <summary>
    /// The section type, not its name, selects the table; the dynamic symbol table has another type
    /// and is passed over.
    /// </summary>
    private const uint SymbolTable = 2;
    private const int SymbolSize = 24;

    /// <summary>The values of those of <paramref name="names"/> the file defines; empty when it is no such ELF file.</summary>
    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        byte[] elf;
        try
        {
            elf = File.ReadAllBytes(path);
        }
        catch (IOException)
        {
            // An unreadable file gives the same empty result as one that is not ELF.
            return found;
        }
        catch (UnauthorizedAccessException)
        {
            return found;
        }
        var span = elf.AsSpan();
        // Magic, 64-bit class, little-endian.
        if (span.Length < 64 || span[0] != 0x7f || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2 || span[5] != 1)
            return found;
        var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        for (var i = 0; i < sectionCount; i++)
        {
            // The stride comes from the file while 64 bytes are read: with the table at 1000 and a
            // stride of 64, header 3 starts at 1192.
            var header = Slice(span, sectionsAt + (long)i * sectionSize, 64);
            if (header.IsEmpty || BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable)
                continue;
            var symbols = Slice(span, (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]), (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]));
            // For a symbol table this field is the index of the section holding its names.
            var link = BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var stringsHeader = Slice(span, sectionsAt + (long)link * sectionSize, 64);
            if (stringsHeader.IsEmpty)
                continue;
            var strings = Slice(span, (long)BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[0x18..]), (long)BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[0x20..]));
            // An incomplete last entry is ignored: 50 bytes yield the entries at 0 and 24.
            for (var at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
            {
                var sym = symbols.Slice(at, SymbolSize);
                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                // Offset 0 means no name, and an offset too large for int turns negative in the
                // cast.
                if (nameAt <= 0 || nameAt >= strings.Length)
                    continue;
                var rest = strings[nameAt..];
                var end = rest.IndexOf((byte)0);
                var name = Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
                var value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                // Undefined symbols carry the value 0 and are left out; if a name occurs twice,
                // the later non-zero value wins.
                if (value != 0 && wanted.Contains(name))
                    found[name] = value;
            }
        }
        return found;
    }

    /// <summary>
    /// A ulong above long.MaxValue arrives here as a negative number and gives an empty span, as
    /// does start 90 with length 20 in a 100-byte file.
    /// </summary>
    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> span, long start, long length) =>
        start < 0 || length < 0 || start + length > span.Length ? default : span.Slice((int)start, (int)length);
}

using System.Buffers.Binary;
using System.Text;

namespace MahjongTable.Desktop.Platform;

/// <summary>
/// Reads the full symbol table of a 64-bit little-endian ELF shared library, the one that also lists the
/// functions the library does not export. Values are offsets from where the library is loaded. A file
/// that is not such a library, or has no such table, gives nothing.
/// </summary>
static class ElfSymbols
{
    const uint SHT_SYMTAB = 2;
    const int STT_FUNC = 2;
    const int SECTION_HEADER_SIZE = 64;
    const int SYMBOL_SIZE = 24;

    /// <summary>The offsets of those of the named functions that the library defines.</summary>
    public static Dictionary<string, ulong> Functions(ReadOnlySpan<byte> file, IReadOnlySet<string> names)
    {
        var found = new Dictionary<string, ulong>();
        if (file.Length < 64 || !file[..4].SequenceEqual("\u007fELF"u8) || file[4] != 2 || file[5] != 1) return found;
        var sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(file[40..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(file[58..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(file[60..]);
        if (sectionSize != SECTION_HEADER_SIZE) return found;
        for (var i = 0; i < sectionCount; i++)
        {
            if (Section(file, sectionsAt, i) is not { } table || table.Type != SHT_SYMTAB) continue;
            if (Section(file, sectionsAt, (int)table.Link) is not { } strings) continue;
            for (var at = 0UL; at + SYMBOL_SIZE <= table.Size; at += SYMBOL_SIZE)
            {
                var symbol = file.Slice((int)(table.Offset + at), SYMBOL_SIZE);
                if ((symbol[4] & 0xF) != STT_FUNC || BinaryPrimitives.ReadUInt16LittleEndian(symbol[6..]) == 0) continue;
                var name = Name(file, strings, BinaryPrimitives.ReadUInt32LittleEndian(symbol));
                if (name != null && names.Contains(name))
                    found[name] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            }
        }
        return found;
    }

    readonly record struct SectionHeader(uint Type, ulong Offset, ulong Size, uint Link);

    // Every offset read from the file is checked against its length before it is used.
    static SectionHeader? Section(ReadOnlySpan<byte> file, ulong sectionsAt, int index)
    {
        var at = sectionsAt + (ulong)index * SECTION_HEADER_SIZE;
        if (at + SECTION_HEADER_SIZE > (ulong)file.Length) return null;
        var header = file.Slice((int)at, SECTION_HEADER_SIZE);
        var section = new SectionHeader(
            BinaryPrimitives.ReadUInt32LittleEndian(header[4..]),
            BinaryPrimitives.ReadUInt64LittleEndian(header[24..]),
            BinaryPrimitives.ReadUInt64LittleEndian(header[32..]),
            BinaryPrimitives.ReadUInt32LittleEndian(header[40..]));
        return section.Offset <= (ulong)file.Length && section.Size <= (ulong)file.Length - section.Offset ? section : null;
    }

    static string? Name(ReadOnlySpan<byte> file, SectionHeader strings, uint offset)
    {
        if (offset >= strings.Size) return null;
        var text = file.Slice((int)(strings.Offset + offset), (int)(strings.Size - offset));
        var end = text.IndexOf((byte)0);
        return end < 0 ? null : Encoding.ASCII.GetString(text[..end]);
    }
}

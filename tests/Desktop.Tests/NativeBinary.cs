using System.Buffers.Binary;
using System.Reflection.PortableExecutable;
using System.Text;

namespace MahjongTable.Desktop.Tests;

/// <summary>
/// What an executable or native library is built for, read from its header: the file format of its
/// system and the processors it holds code for; and, of a Windows executable, its resources.
/// </summary>
public static class NativeBinary
{
    const int ELF_MACHINE_X86_64 = 62;
    const int MACH_CPU_X86_64 = 0x01000007;
    const int MACH_CPU_ARM64 = 0x0100000C;
    const uint MACH_THIN_64 = 0xFEEDFACF;
    const uint MACH_FAT = 0xCAFEBABE;

    /// <summary>"linux-x64", "win-x64" or "osx-arm64" and "osx-x64" (a universal library holds both): the platforms the file runs on.</summary>
    public static ISet<string> Platforms(string path)
    {
        var head = new byte[4096];
        using (var file = File.OpenRead(path)) file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        if (head.AsSpan(0, 4).SequenceEqual("\u007fELF"u8))
            return BinaryPrimitives.ReadUInt16LittleEndian(head.AsSpan(18)) == ELF_MACHINE_X86_64 ? new HashSet<string> { "linux-x64" } : [];
        if (head.AsSpan(0, 2).SequenceEqual("MZ"u8))
        {
            using var pe = new PEReader(File.OpenRead(path));
            return pe.PEHeaders.CoffHeader.Machine == Machine.Amd64 ? new HashSet<string> { "win-x64" } : [];
        }
        if (BinaryPrimitives.ReadUInt32LittleEndian(head) == MACH_THIN_64) return MachPlatforms([BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(4))]);
        if (BinaryPrimitives.ReadUInt32BigEndian(head) == MACH_FAT)
        {
            var count = BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(4));
            return MachPlatforms(Enumerable.Range(0, count).Select(i => BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(8 + 20 * i))));
        }
        return new HashSet<string>();
    }

    static HashSet<string> MachPlatforms(IEnumerable<int> cpus) =>
        cpus.Select(cpu => cpu switch { MACH_CPU_X86_64 => "osx-x64", MACH_CPU_ARM64 => "osx-arm64", _ => "other" }).ToHashSet();

    /// <summary>Resource types of a Windows executable: the icons, the icon group that names them, the version information.</summary>
    public const int RT_ICON = 3, RT_GROUP_ICON = 14, RT_VERSION = 16;

    /// <summary>The data of the first resource of each type in a Windows executable, by type.</summary>
    public static Dictionary<int, byte[]> WindowsResources(string path)
    {
        using var pe = new PEReader(File.OpenRead(path));
        var directory = pe.PEHeaders.PEHeader!.ResourceTableDirectory;
        var section = pe.GetSectionData(directory.RelativeVirtualAddress).GetContent();
        var resources = new Dictionary<int, byte[]>();
        foreach (var (type, offset) in Children(section, 0))
        {
            // Type, then name, then language: the first of each level down to the data entry.
            var name = Children(section, offset & 0x7FFFFFFF).First().Offset;
            var language = Children(section, name & 0x7FFFFFFF).First().Offset;
            var dataRva = BinaryPrimitives.ReadInt32LittleEndian(section.AsSpan()[language..]);
            var size = BinaryPrimitives.ReadInt32LittleEndian(section.AsSpan()[(language + 4)..]);
            resources[type] = pe.GetSectionData(dataRva).GetContent(0, size).ToArray();
        }
        return resources;
    }

    /// <summary>The entries of one resource directory: each child's id and the offset of its directory or data entry.</summary>
    static IEnumerable<(int Id, int Offset)> Children(System.Collections.Immutable.ImmutableArray<byte> section, int at)
    {
        var bytes = section.AsSpan();
        var named = BinaryPrimitives.ReadUInt16LittleEndian(bytes[(at + 12)..]);
        var ids = BinaryPrimitives.ReadUInt16LittleEndian(bytes[(at + 14)..]);
        var children = new List<(int, int)>();
        for (var i = 0; i < named + ids; i++)
        {
            var entry = at + 16 + 8 * i;
            children.Add((BinaryPrimitives.ReadInt32LittleEndian(bytes[entry..]), BinaryPrimitives.ReadInt32LittleEndian(bytes[(entry + 4)..])));
        }
        return children;
    }

    /// <summary>Whether the data holds the text as Windows keeps resource texts (UTF-16).</summary>
    public static bool HoldsText(byte[] data, string text) => data.AsSpan().IndexOf(Encoding.Unicode.GetBytes(text)) >= 0;
}

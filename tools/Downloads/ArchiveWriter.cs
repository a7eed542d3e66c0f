using System.Formats.Tar;
using System.IO.Compression;

namespace MahjongTable.Downloads;

/// <summary>
/// Packs a folder into one archive with the folder as its single top entry. Modes are set here rather
/// than read from the disk: the executables and scripts 0755, everything else 0644, so that the program
/// starts once unpacked (a zip keeps them when made on Linux or macOS, whose zips name a Unix maker).
/// </summary>
public static class ArchiveWriter
{
    const UnixFileMode EXECUTABLE = (UnixFileMode)0b111_101_101;
    const UnixFileMode PLAIN = (UnixFileMode)0b110_100_100;

    /// <summary>The Unix file-type bits of a regular file and a folder, as zip keeps them beside the mode.</summary>
    const int REGULAR_FILE_TYPE = 0x8000;
    const int FOLDER_TYPE = 0x4000;

    public static void Write(string folder, ArchiveFormat format, string archive, ISet<string> executables)
    {
        var root = new DirectoryInfo(folder);
        var entries = Entries(root).ToList();
        using var file = File.Create(archive);
        if (format == ArchiveFormat.TarGz) WriteTarGz(entries, file, executables);
        else WriteZip(entries, file, executables);
    }

    /// <summary>The folder and everything under it, by their names inside the archive, folders before their contents, in name order.</summary>
    static IEnumerable<(string Name, FileSystemInfo Item)> Entries(DirectoryInfo root)
    {
        yield return (root.Name + "/", root);
        foreach (var item in root.EnumerateFileSystemInfos("*", SearchOption.AllDirectories).OrderBy(i => i.FullName, StringComparer.Ordinal))
        {
            var name = root.Name + "/" + Path.GetRelativePath(root.FullName, item.FullName).Replace(Path.DirectorySeparatorChar, '/');
            yield return (item is DirectoryInfo ? name + "/" : name, item);
        }
    }

    static UnixFileMode ModeOf(string name, FileSystemInfo item, ISet<string> executables) =>
        item is DirectoryInfo || executables.Contains(item.Name) || name.EndsWith(".sh", StringComparison.Ordinal) ? EXECUTABLE : PLAIN;

    static void WriteTarGz(List<(string Name, FileSystemInfo Item)> entries, Stream into, ISet<string> executables)
    {
        using var gzip = new GZipStream(into, CompressionLevel.SmallestSize);
        using var tar = new TarWriter(gzip, TarEntryFormat.Pax);
        foreach (var (name, item) in entries)
        {
            var entry = new PaxTarEntry(item is DirectoryInfo ? TarEntryType.Directory : TarEntryType.RegularFile, name)
            {
                Mode = ModeOf(name, item, executables),
                ModificationTime = item.LastWriteTimeUtc,
            };
            using var data = item is FileInfo fileItem ? fileItem.OpenRead() : null;
            if (data != null) entry.DataStream = data;
            tar.WriteEntry(entry);
        }
    }

    static void WriteZip(List<(string Name, FileSystemInfo Item)> entries, Stream into, ISet<string> executables)
    {
        using var zip = new ZipArchive(into, ZipArchiveMode.Create);
        foreach (var (name, item) in entries)
        {
            var entry = zip.CreateEntry(name, CompressionLevel.SmallestSize);
            var type = item is DirectoryInfo ? FOLDER_TYPE : REGULAR_FILE_TYPE;
            entry.ExternalAttributes = (type | (int)ModeOf(name, item, executables)) << 16;
            entry.LastWriteTime = item.LastWriteTime;
            if (item is not FileInfo fileItem) continue;
            using var data = fileItem.OpenRead();
            using var stored = entry.Open();
            data.CopyTo(stored);
        }
    }
}

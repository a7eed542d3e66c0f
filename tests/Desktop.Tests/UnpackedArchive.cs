using System.Formats.Tar;
using System.IO.Compression;

namespace MahjongTable.Desktop.Tests;

/// <summary>
/// A download unpacked into a folder of the test's, with the Unix mode of every entry as the archive
/// records it (what a player's unpacking tool gives the files), and the archive's own entry names.
/// </summary>
public sealed class UnpackedArchive : IDisposable
{
    const UnixFileMode USER_EXECUTE = UnixFileMode.UserExecute;

    readonly Dictionary<string, UnixFileMode> _modes = new();

    UnpackedArchive(string folder) => Folder = folder;

    public string Folder { get; }

    /// <summary>The archive's file entries (folders left out), by their names inside it.</summary>
    public IReadOnlyCollection<string> Files => _modes.Keys;

    /// <summary>The top folder of the archive, the one folder a player unpacks.</summary>
    public IEnumerable<string> TopEntries => _modes.Keys.Select(name => name.Split('/')[0]).Distinct();

    public string PathOf(string name) => Path.Combine(Folder, name);

    public bool IsExecutable(string name) => (_modes[name] & USER_EXECUTE) != 0;

    public static UnpackedArchive Open(string archive)
    {
        var unpacked = new UnpackedArchive(Directory.CreateTempSubdirectory("mahjong-unpacked-").FullName);
        if (archive.EndsWith(".tar.gz", StringComparison.Ordinal)) unpacked.ReadTarGz(archive);
        else unpacked.ReadZip(archive);
        return unpacked;
    }

    void ReadTarGz(string archive)
    {
        using var file = File.OpenRead(archive);
        using var gzip = new GZipStream(file, CompressionMode.Decompress);
        using var tar = new TarReader(gzip);
        while (tar.GetNextEntry() is { } entry)
        {
            if (entry.EntryType == TarEntryType.Directory) continue;
            Assert.Equal(TarEntryType.RegularFile, entry.EntryType);
            using var data = entry.DataStream ?? Stream.Null;
            Write(entry.Name, entry.Mode, data);
        }
    }

    void ReadZip(string archive)
    {
        using var zip = ZipFile.OpenRead(archive);
        foreach (var entry in zip.Entries)
        {
            if (entry.FullName.EndsWith('/')) continue;
            using var data = entry.Open();
            Write(entry.FullName, (UnixFileMode)((entry.ExternalAttributes >> 16) & 0xFFF), data);
        }
    }

    void Write(string name, UnixFileMode mode, Stream data)
    {
        var path = Path.GetFullPath(PathOf(name));
        Assert.StartsWith(Folder + Path.DirectorySeparatorChar, path);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using (var file = File.Create(path)) data.CopyTo(file);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, mode);
        _modes[name] = mode;
    }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}

namespace MahjongTable.Downloads;

public enum ArchiveFormat
{
    /// <summary>A gzipped tar: what a Linux user unpacks, keeping the executable's mode.</summary>
    TarGz,

    /// <summary>A zip: what Windows and macOS open with a double click.</summary>
    Zip,
}

/// <summary>A platform the programs are published for, by its runtime identifier.</summary>
public sealed record Platform(string Rid, ArchiveFormat Format)
{
    public static readonly Platform[] All =
    [
        new("linux-x64", ArchiveFormat.TarGz),
        new("win-x64", ArchiveFormat.Zip),
        new("osx-arm64", ArchiveFormat.Zip),
        new("osx-x64", ArchiveFormat.Zip),
    ];

    public bool IsWindows => Rid.StartsWith("win-", StringComparison.Ordinal);

    public bool IsMacOS => Rid.StartsWith("osx-", StringComparison.Ordinal);

    /// <summary>The file name of an executable of that name on this platform.</summary>
    public string Executable(string name) => IsWindows ? name + ".exe" : name;

    public string ArchiveExtension => Format == ArchiveFormat.TarGz ? ".tar.gz" : ".zip";
}

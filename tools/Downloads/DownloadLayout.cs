namespace MahjongTable.Downloads;

/// <summary>
/// Turns a program's publish folder into the folder a player unpacks: the executable under the name a
/// player types, beside its native libraries and assets, and what the platform wants around it (the menu
/// entry on Linux, the application bundle on macOS).
/// </summary>
public sealed class DownloadLayout(string repository, string version)
{
    public const string APP_EXECUTABLE = "MahjongTable";
    public const string APP_BUNDLE = "Mahjong Table.app";
    public const string SERVER_EXECUTABLE = "MahjongTable.RoomServer";
    const string PUBLISHED_APP = "MahjongTable.Desktop";
    const string VERSION_PLACEHOLDER = "$(VERSION)";

    string PlatformFiles(string system) => Path.Combine(repository, "assets", "platform", system);

    public string AppFolderName(Platform platform) => platform.IsMacOS ? APP_BUNDLE : $"{APP_EXECUTABLE}-{version}-{platform.Rid}";

    public string AppArchiveName(Platform platform) => $"{APP_EXECUTABLE}-{version}-{platform.Rid}{platform.ArchiveExtension}";

    public string ServerFolderName(Platform platform) => $"{SERVER_EXECUTABLE}-{version}-{platform.Rid}";

    public const string CLUSTER_EXECUTABLE = "MahjongTable.RoomCluster";

    public string ClusterFolderName => $"{CLUSTER_EXECUTABLE}-{version}";

    /// <summary>Arranges the published app in the folder; the result is the names of the files to be executable.</summary>
    public ISet<string> ArrangeApp(Platform platform, string published, string folder)
    {
        var executable = platform.Executable(APP_EXECUTABLE);
        if (platform.IsMacOS)
        {
            // Contents/MacOS holds the executable and the libraries it loads from beside itself; the assets
            // and the icon are resources; Info.plist names them and carries the version.
            var contents = Path.Combine(folder, "Contents");
            var programs = Directory.CreateDirectory(Path.Combine(contents, "MacOS")).FullName;
            var resources = Directory.CreateDirectory(Path.Combine(contents, "Resources")).FullName;
            foreach (var file in Directory.EnumerateFiles(published)) File.Copy(file, Path.Combine(programs, Path.GetFileName(file)));
            CopyFolder(Path.Combine(published, "assets"), Path.Combine(resources, "assets"));
            File.Move(Path.Combine(programs, platform.Executable(PUBLISHED_APP)), Path.Combine(programs, executable));
            File.Copy(Path.Combine(PlatformFiles("macos"), "MahjongTable.icns"), Path.Combine(resources, "MahjongTable.icns"));
            File.WriteAllText(Path.Combine(contents, "Info.plist"),
                File.ReadAllText(Path.Combine(PlatformFiles("macos"), "Info.plist")).Replace(VERSION_PLACEHOLDER, version));
            return new HashSet<string> { executable };
        }
        CopyFolder(published, folder);
        File.Move(Path.Combine(folder, platform.Executable(PUBLISHED_APP)), Path.Combine(folder, executable));
        if (!platform.IsWindows)
            foreach (var file in Directory.EnumerateFiles(PlatformFiles("linux")))
                File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        return new HashSet<string> { executable };
    }

    /// <summary>Arranges a published server program, whose launcher is the executable named, in the folder; the result is the names of the files to be executable.</summary>
    public static ISet<string> ArrangeServer(string published, string folder, string executable)
    {
        CopyFolder(published, folder);
        return new HashSet<string> { executable };
    }

    static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}

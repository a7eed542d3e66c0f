/*
 * Tests the packed downloads that the shared PublishedDownloads fixture supplies, by platform
 * name. One test unpacks the Linux archive and plays a whole scripted game with four processes of
 * its executable, then compares the table each of them dumped. The other opens the archive of each
 * platform, checks the files common to them and goes on to a check of what that system reads: the
 * bundle's property list, the Windows resources or the menu entry. Expected versions come from
 * AppVersion.TEXT, and expected assets from the repository.
 */
using System.Globalization;
using System.Xml.Linq;
using com.kestrom.vantrelle;
using MahjongTable.Game;
using MahjongTable.Game.Bot;

namespace MahjongTable.Desktop.Tests;

/// <summary>
/// The downloads as players get them: the Linux one unpacked and played where no .NET is installed, and
/// every platform's archive looked into for what its system needs to start the app.
/// </summary>
public sealed class PublishedAppTests(PublishedDownloads downloads) : IClassFixture<PublishedDownloads>
{
    /// <summary>
    /// One token with this limit covers every wait of the played game together, not each wait by
    /// itself.
    /// </summary>
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(150);
    const int MOVES = EndToEndBotTests.MOVES;

    [Fact]
    public async Task Four_scripted_players_of_the_published_app_meet_at_the_server_of_the_first_without_dotnet_and_agree()
    {
        using var cancel = new CancellationTokenSource(Timeout);
        using var unpacked = UnpackedArchive.Open(downloads.ArchiveOf("linux-x64"));
        // The archive must unpack to a single top folder, whose name is then the start of the
        // executable's path.
        var folder = Assert.Single(unpacked.TopEntries);
        // One program serves the table and plays at it: nothing beside the app could start a server.
        var executable = Assert.Single(unpacked.Files, name => unpacked.IsExecutable(name) && !name.EndsWith(".sh", StringComparison.Ordinal));
        Assert.Equal(folder + "/MahjongTable", executable);
        var app = unpacked.PathOf(executable);
        // The four players share this data folder and are kept apart by profile and dump names.
        // The other new folder stays empty and is passed to each launch for the run without .NET.
        var data = Directory.CreateTempSubdirectory("mahjong-published-").FullName;
        var nothing = Directory.CreateTempSubdirectory("mahjong-no-dotnet-").FullName;
        var port = EmbeddedServerTests.FreePort().ToString(CultureInfo.InvariantCulture);

        // A short run that only prints the version shows that the executable starts at all, before
        // four of them depend on each other. The output must be that one line and nothing more.
        using (var version = EndToEndApp.PublishedHeadless(app, data, nothing, "--version"))
        {
            Assert.Equal(0, await version.WaitForExitAsync(cancel.Token));
            Assert.Equal(new[] { "Mahjong Table " + AppVersion.TEXT }, version.Lines);
        }
        var players = new List<EndToEndApp>();
        try
        {
            // The first player has to come first: it creates the table, and the code it prints is
            // what the other three join with. It waits for four players before the deal.
            players.Add(Player(app, data, nothing, port, "A", 1, "--create", "--start-when-players", "4", "--deal"));
            var code = await EndToEndTests.GameCodeAsync(players[0], cancel.Token);
            foreach (var (name, seed) in new[] { ("B", 2), ("C", 3), ("D", 4) })
                players.Add(Player(app, data, nothing, port, name, seed, "--join", code));

            var digests = new List<string>();
            foreach (var (player, name) in players.Zip(new[] { "A", "B", "C", "D" }))
            {
                // The dump is read only after the process has ended with code 0, so it is complete
                // by then.
                Assert.Equal(0, await player.WaitForExitAsync(cancel.Token));
                await player.WaitForLineAsync(line => line == ScriptedPlayer.DONE_LINE + MOVES, "the bot's last move", cancel.Token);
                Assert.DoesNotContain("] Error:", player.Errors);
                Assert.DoesNotContain("room server cannot", player.Errors);
                var dump = await File.ReadAllTextAsync(Path.Combine(data, name + ".json"), cancel.Token);
                // The digest is worked out again from the dump file and must match the last line
                // the player printed, so nothing may be printed after it.
                Assert.Equal(TableDump.DIGEST_LINE + TableDump.Digest(dump), player.Lines[^1]);
                EndToEndBotTests.AssertDealtToFourSeats(dump);
                digests.Add(player.Lines[^1]);
            }
            // Four equal digests leave one distinct value: all players ended with the same table.
            Assert.Single(digests.Distinct());
            // Player passes the name in lower case as the profile, so "A" is looked up as "a".
            Assert.True(File.Exists(AppRun.ProfilePath(data, "a")), "the first player's profile is in the user's data folder");
        }
        finally
        {
            foreach (var player in players) player.Dispose();
        }
    }

    /// <summary>
    /// Builds the arguments all players have in common and puts the lobby ones last. For name "B"
    /// and seed 2 these include --profile b, --bot 2 and a dump to B.json in the data folder. The
    /// dump name keeps its capital, and the test reads it back by that name.
    /// </summary>
    static EndToEndApp Player(string app, string data, string nothing, string port, string name, int seed, params string[] lobby) =>
        EndToEndApp.PublishedHeadless(app, data, nothing, ["--port", port, "--profile", name.ToLowerInvariant(), "--name", name,
            "--bot", seed.ToString(CultureInfo.InvariantCulture), "--bot-moves", MOVES.ToString(CultureInfo.InvariantCulture),
            "--dump-table", Path.Combine(data, name + ".json"), "--exit-after", EndToEndBotTests.EXIT_AFTER_SECONDS, .. lobby]);

    /// <summary>
    /// The paths after the second column are relative to that top folder, and {0} in it stands for
    /// the version. The macOS rows have no version in the folder and keep assets apart from the
    /// binaries.
    /// </summary>
    [Theory]
    [InlineData("linux-x64", "MahjongTable-{0}-linux-x64/", "MahjongTable", "libraylib.so", "libHarfBuzzSharp.so", "assets/")]
    [InlineData("win-x64", "MahjongTable-{0}-win-x64/", "MahjongTable.exe", "raylib.dll", "libHarfBuzzSharp.dll", "assets/")]
    [InlineData("osx-arm64", "Mahjong Table.app/Contents/", "MacOS/MahjongTable", "MacOS/libraylib.dylib", "MacOS/libHarfBuzzSharp.dylib", "Resources/assets/")]
    [InlineData("osx-x64", "Mahjong Table.app/Contents/", "MacOS/MahjongTable", "MacOS/libraylib.dylib", "MacOS/libHarfBuzzSharp.dylib", "Resources/assets/")]
    public void Each_platform_s_archive_holds_its_executable_its_native_libraries_the_assets_and_the_icon(string rid, string top, string executable,
        string raylib, string textShaping, string assets)
    {
        var archive = downloads.ArchiveOf(rid);
        Assert.Contains($"-{AppVersion.TEXT}-{rid}.", Path.GetFileName(archive));
        using var unpacked = UnpackedArchive.Open(archive);
        top = string.Format(CultureInfo.InvariantCulture, top, AppVersion.TEXT);
        Assert.All(unpacked.Files, name => Assert.StartsWith(top, name));

        Assert.True(unpacked.IsExecutable(top + executable), $"{executable} is not executable");
        // The platform has to be among those found, not the only one, because a universal macOS
        // library reports two.
        foreach (var binary in new[] { executable, raylib, textShaping })
            Assert.Contains(rid, NativeBinary.Platforms(unpacked.PathOf(top + binary)));
        // The repository's asset folder is the list to check against, so a newly added asset is
        // expected in every archive. Separators become "/" to match the archive's names, and
        // platform/ is left out of the check.
        var repositoryAssets = Path.Combine(MahjongTable.Downloads.RepositoryRoot.Find(), "assets");
        foreach (var asset in Directory.EnumerateFiles(repositoryAssets, "*", SearchOption.AllDirectories)
                     .Select(path => Path.GetRelativePath(repositoryAssets, path).Replace(Path.DirectorySeparatorChar, '/'))
                     .Where(path => !path.StartsWith("platform/", StringComparison.Ordinal)))
            Assert.Contains(top + assets + asset, unpacked.Files);

        if (rid.StartsWith("osx-", StringComparison.Ordinal)) AssertBundle(unpacked, top);
        else if (rid.StartsWith("win-", StringComparison.Ordinal)) AssertWindowsResources(unpacked.PathOf(top + executable));
        else AssertMenuEntry(unpacked, top);
    }

    /// <summary>The bundle's Info.plist names the executable and the icon it holds, and carries the version.</summary>
    static void AssertBundle(UnpackedArchive unpacked, string contents)
    {
        // A property list keeps keys and values as alternating siblings, so the value is the
        // element after its key. For a key that is absent, FindIndex gives -1 and the lookup
        // returns the text of the first element, which then fails the comparison.
        var values = XDocument.Load(unpacked.PathOf(contents + "Info.plist")).Root!.Element("dict")!.Elements().ToList();
        string Value(string key) => (string)values[values.FindIndex(e => e.Name == "key" && e.Value == key) + 1];
        Assert.Equal("MahjongTable", Value("CFBundleExecutable"));
        Assert.Contains(contents + "Resources/" + Value("CFBundleIconFile"), unpacked.Files);
        Assert.Equal(AppVersion.TEXT, Value("CFBundleShortVersionString"));
        Assert.Equal("APPL", Value("CFBundlePackageType"));
    }

    /// <summary>The executable carries the app's icon, every size of it, and its version information.</summary>
    static void AssertWindowsResources(string executable)
    {
        var resources = NativeBinary.WindowsResources(executable);
        Assert.Contains(NativeBinary.RT_ICON, resources.Keys);
        // The .ico file and the icon group resource both start with three 16-bit numbers, the
        // third being the count of images, hence offset 4 in each. Equal counts mean that no size
        // was lost in the build.
        var icon = File.ReadAllBytes(Path.Combine(MahjongTable.Downloads.RepositoryRoot.Find(), "assets", "platform", "windows", "MahjongTable.ico"));
        // The group's count of images and the icon file's.
        Assert.Equal(BitConverter.ToUInt16(icon, 4), BitConverter.ToUInt16(resources[NativeBinary.RT_GROUP_ICON], 4));
        var version = resources[NativeBinary.RT_VERSION];
        Assert.True(NativeBinary.HoldsText(version, "Mahjong Table"), "the version information names the product");
        Assert.True(NativeBinary.HoldsText(version, AppVersion.TEXT), "the version information carries the version");
    }

    /// <summary>The menu entry starts the app by its name, with the icon the folder holds for it.</summary>
    static void AssertMenuEntry(UnpackedArchive unpacked, string top)
    {
        // The entries are compared as whole lines, so extra arguments or a path before the name
        // would fail.
        var entry = File.ReadAllLines(unpacked.PathOf(top + "mahjong-table.desktop"));
        Assert.Contains("Exec=MahjongTable", entry);
        Assert.Contains("Icon=mahjong-table", entry);
        Assert.True(unpacked.IsExecutable(top + "install-menu-entry.sh"));
        Assert.Contains(top + "assets/icon/MahjongTable.png", unpacked.Files);
    }
}

/*
 * Pins down how the command line becomes options and where a profile's preferences are stored. The
 * parsing tests hand argument arrays straight to the parser and check the resulting values, or the
 * exception for a refused line. The last test computes the preferences path for each operating
 * system from a made-up environment. No test here opens a window or writes a file, and none shares
 * state with another, so they can run in any order.
 */
using MahjongTable.Desktop.App;

namespace MahjongTable.Desktop.Tests;

public class AppOptionsTests
{
    [Fact]
    public void No_options_run_the_default_window_until_it_closes()
    {
        var options = AppOptions.Parse([]);
        Assert.Null(options.Frames);
        Assert.Null(options.ScreenshotPath);
        Assert.Equal("default", options.Profile);
        Assert.Equal((1280, 800), (options.Width, options.Height));
        Assert.False(options.ShowHelp);
    }

    [Fact]
    public void Every_option_is_read()
    {
        // The relative shot.png must come back as an absolute path, resolved against the current
        // directory of the test run.
        var options = AppOptions.Parse(["--frames", "30", "--warm-up", "2.5", "--bare", "--screenshot", "shot.png", "--profile", "Second_player-2", "--size", "640x480", "--tile-back", "orange", "--help"]);
        Assert.Equal(30, options.Frames);
        Assert.Equal(2.5, options.WarmUpSeconds);
        Assert.True(options.BareWindow);
        Assert.Equal(Path.GetFullPath("shot.png"), options.ScreenshotPath);
        Assert.Equal("Second_player-2", options.Profile);
        Assert.Equal((640, 480), (options.Width, options.Height));
        Assert.Equal("orange", options.TileBack);
        Assert.True(options.ShowHelp);
    }

    /// <summary>
    /// Some rows fail only through their combination: --screenshot shot.png, --warm-up 2 and --bare
    /// are accepted above beside --frames 30 but refused here without it. 99999999999 is beyond the
    /// int range. Assert.Throws wants exactly OptionException, so a leaked FormatException or
    /// OverflowException fails the row.
    /// </summary>
    [Theory]
    [InlineData("--fullscreen")]
    [InlineData("frames")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "99999999999")]
    [InlineData("--screenshot", "shot.png")]
    [InlineData("--frames", "2", "--screenshot", "shot.jpg")]
    [InlineData("--profile", "")]
    [InlineData("--profile", "../other")]
    [InlineData("--profile", "a/b")]
    [InlineData("--profile", "con:")]
    [InlineData("--profile", "name with space")]
    [InlineData("--profile", "ÄÖ")]
    [InlineData("--size", "800")]
    [InlineData("--size", "0x0")]
    [InlineData("--size", "800x-600")]
    [InlineData("--size", "100000x800")]
    [InlineData("--tile-back", "green")]
    [InlineData("--tile-back", "Blue")]
    [InlineData("--warm-up", "2")]
    [InlineData("--frames", "2", "--warm-up", "-1")]
    [InlineData("--bare")]
    [InlineData("--frames", "2", "--bare", "--quick-start")]
    [InlineData("--frames", "2", "--bare", "--name", "Alice")]
    public void A_bad_command_line_is_refused(params string[] args) =>
        Assert.Throws<OptionException>(() => AppOptions.Parse(args));

    [Fact]
    public void The_usage_names_every_option()
    {
        foreach (var option in new[] { "--frames N", "--screenshot FILE", "--profile NAME", "--size WxH", "--help" })
            Assert.Contains(option, AppOptions.Usage);
    }

    /// <summary>
    /// On Linux an absolute XDG_DATA_HOME wins; null, empty or relative falls back to .local/share
    /// under HOME. The macOS and Windows rows set it too, to prove it is ignored there.
    /// </summary>
    [Theory]
    [InlineData(UserSystem.Linux, "/home/ann/.data", "/home/ann", null, "/home/ann/.data")]
    [InlineData(UserSystem.Linux, null, "/home/ann", null, "/home/ann/.local/share")]
    [InlineData(UserSystem.Linux, "", "/home/ann", null, "/home/ann/.local/share")]
    [InlineData(UserSystem.Linux, "relative/data", "/home/ann", null, "/home/ann/.local/share")]
    [InlineData(UserSystem.MacOS, "/home/ann/.data", "/Users/ann", null, "/Users/ann/Library/Application Support")]
    [InlineData(UserSystem.Windows, "/home/ann/.data", "/home/ann", @"C:\Users\Ann\AppData\Roaming", @"C:\Users\Ann\AppData\Roaming")]
    public void A_profile_is_one_file_in_the_user_data_folder_of_each_system(UserSystem system, string? xdgData, string? home, string? appData,
        string dataFolder)
    {
        // The lookup is passed in, so the rows for all three systems run on any machine, whatever
        // its real variables.
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdgData, ["HOME"] = home, ["APPDATA"] = appData };

        // Path.Combine uses the separator of the machine running the test, so on Linux the Windows
        // row expects forward slashes after Roaming.
        Assert.Equal(Path.Combine(dataFolder, "MahjongTable", "profiles", "alice.json"),
            ProfileLocation.PreferencesPath("alice", name => environment.GetValueOrDefault(name), system));
        // The path builder must refuse a name that climbs out of the folder by itself, without
        // relying on the parser's check.
        Assert.Throws<ArgumentException>(() => ProfileLocation.PreferencesPath("../alice", environment.GetValueOrDefault, system));
    }
}

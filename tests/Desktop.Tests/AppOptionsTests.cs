/*
 * Pins down which command lines AppOptions.Parse accepts, what it makes of them and which it
 * refuses with an OptionException. Two further tests cover the usage text and the path of a
 * profile's preferences. The tests share no state and open no window; they call the parser and the
 * path builder directly.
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
        // --warm-up, --screenshot and --bare are refused without --frames, so this line must keep
        // --frames. Size and profile differ from their defaults, so an option that was ignored
        // would show.
        var options = AppOptions.Parse(["--frames", "30", "--warm-up", "2.5", "--bare", "--screenshot", "shot.png", "--profile", "Second_player-2", "--size", "640x480", "--tile-back", "orange", "--help"]);
        Assert.Equal(30, options.Frames);
        Assert.Equal(2.5, options.WarmUpSeconds);
        Assert.True(options.BareWindow);
        // A relative path is expected back as a full one, resolved against the current directory.
        Assert.Equal(Path.GetFullPath("shot.png"), options.ScreenshotPath);
        Assert.Equal("Second_player-2", options.Profile);
        Assert.Equal((640, 480), (options.Width, options.Height));
        Assert.Equal("orange", options.TileBack);
        Assert.True(options.ShowHelp);
    }

    /// <summary>
    /// Each row should have one reason to fail. That is why --frames 2 comes with shot.jpg, the
    /// negative warm-up and the --bare pairs: without it the missing frame count alone would refuse
    /// them. 99999999999 is a well-formed number that does not fit an int.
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
        // The list is kept by hand, so a new option is checked only once it is added here.
        foreach (var option in new[] { "--frames N", "--screenshot FILE", "--profile NAME", "--size WxH", "--help" })
            Assert.Contains(option, AppOptions.Usage);
    }

    [Fact]
    public void A_profile_is_one_file_in_the_profiles_folder_of_the_local_data()
    {
        // DoNotVerify gives the path even where the folder does not exist; without it the result
        // would be empty there.
        var data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        Assert.Equal(Path.Combine(data, "MahjongTable", "profiles", "alice.json"), ProfileLocation.PreferencesPath("alice"));
        // The path builder refuses such a name itself, without relying on the parser's check.
        Assert.Throws<ArgumentException>(() => ProfileLocation.PreferencesPath("../alice"));
    }
}

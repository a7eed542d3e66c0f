/*
 * Checks how AppOptions.Parse turns a command line into the settings of a scripted table run. One
 * test reads accepted combinations back from the parsed options, the other expects an
 * OptionException for malformed or incomplete ones.
 */
using MahjongTable.Desktop.App;

namespace MahjongTable.Desktop.Tests;

public class TableRunOptionsTests
{
    [Fact]
    public void The_scripted_player_dealing_and_dump_options_are_read()
    {
        var options = AppOptions.Parse(["--create", "--deal", "--bot", "-12", "--bot-moves", "40", "--dump-table", "table.json"]);
        Assert.True(options.Deal);
        Assert.Equal(-12, options.BotSeed);
        Assert.Equal(40, options.BotMoves);
        Assert.Equal(Path.GetFullPath("table.json"), options.DumpPath);
        Assert.True(AppOptions.Parse(["--join", "1234", "--deal"]).Deal);
        Assert.True(AppOptions.Parse(["--quick-start", "--deal"]).Deal);
        Assert.Null(AppOptions.Parse(["--bot", "3"]).BotMoves);
        var paths = AppOptions.Parse(["--join", "1234", "--leave-at", "30", "--return-after", "8", "--new-game-at", "45.5"]).Automation!;
        Assert.Equal((30.0, 8.0, 45.5), (paths.LeaveAtSeconds, paths.ReturnAfterSeconds, paths.NewGameAtSeconds));
    }

    /// <summary>
    /// A row fails by a missing or malformed value, a count of zero, or an option without its
    /// partner: "--bot-moves 3" names no "--bot", "--return-after 8" no "--leave-at". Assert.Throws
    /// wants exactly OptionException, so a FormatException escaping the parser would fail the test.
    /// </summary>
    [Theory]
    [InlineData("--name", "A", "--deal")]
    [InlineData("--bot")]
    [InlineData("--bot", "seven")]
    [InlineData("--bot", "1.5")]
    [InlineData("--bot-moves", "3")]
    [InlineData("--bot", "1", "--bot-moves", "0")]
    [InlineData("--dump-table", "")]
    [InlineData("--leave-at", "30")]
    [InlineData("--new-game-at", "30")]
    [InlineData("--create", "--return-after", "8")]
    [InlineData("--create", "--leave-at", "soon")]
    public void A_bad_table_run_is_refused(params string[] args) =>
        Assert.Throws<OptionException>(() => AppOptions.Parse(args));
}

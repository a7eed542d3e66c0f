/*
 * Checks that --reload-at takes a positive, finite number of seconds, stays null when absent and
 * appears in the usage text.
 */
using MahjongTable.Desktop.App;

namespace MahjongTable.Desktop.Tests;

public class ReloadOptionTests
{
    [Fact]
    public void A_reload_time_is_read_in_seconds_and_none_reloads_nothing()
    {
        Assert.Equal(12.5, AppOptions.Parse(["--reload-at", "12.5"]).ReloadAtSeconds);
        Assert.Null(AppOptions.Parse([]).ReloadAtSeconds);
        Assert.Contains("--reload-at SECONDS", AppOptions.Usage);
    }

    [Theory]
    [InlineData("--reload-at")]
    [InlineData("--reload-at", "0")]
    [InlineData("--reload-at", "-4")]
    [InlineData("--reload-at", "soon")]
    [InlineData("--reload-at", "1e400")]
    public void A_reload_time_that_is_not_a_positive_number_of_seconds_is_refused(params string[] args)
    {
        // The message must name the option, so that a player who typed several can tell which was
        // refused. The first row gives no value at all, and 1e400 overflows to infinity.
        var refused = Assert.Throws<OptionException>(() => AppOptions.Parse(args));
        Assert.Contains("--reload-at", refused.Message);
    }
}

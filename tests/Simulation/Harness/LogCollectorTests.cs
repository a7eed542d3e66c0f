/*
 * Checks that a collector reports only errors whose text was not announced through ExpectErrors: a
 * warning never counts, while an unannounced error is listed behind its source's name and makes
 * AssertNoErrors throw.
 */
using MahjongTable.Engine;

namespace MahjongTable.Simulation.Harness;

public class LogCollectorTests
{
    [Fact]
    public void Only_the_errors_a_test_did_not_expect_count_against_it()
    {
        var logs = new LogCollector();
        logs.ExpectErrors("the handler broke");
        logs.Write("device0", LogLevel.Error, "table message Probe.Fail failed: the handler broke");
        logs.Write("device1", LogLevel.Warning, "a warning the test provoked");
        Assert.Empty(logs.UnexpectedErrors);

        logs.Write("device1", LogLevel.Error, "routine failed: something else");
        Assert.Equal(["[device1] routine failed: something else"], logs.UnexpectedErrors);
        Assert.ThrowsAny<Exception>(logs.AssertNoErrors);
    }
}

using MahjongTable.Rooms.Protocol;

namespace MahjongTable.Rooms.Tests.Protocol;

/// <summary>A hostile string from the network makes no huge log line, whether logged as it is or quoted by an exception.</summary>
public sealed class LoggedTextTests
{
    static readonly string Hostile = new('9', 60_000);

    [Fact]
    public void Hostile_text_reaches_the_log_cut_and_an_exception_that_quotes_it_keeps_its_stack_trace()
    {
        Assert.Equal("2,1,3,4", LoggedText.Cut("2,1,3,4"));
        Assert.Equal(LoggedText.MAX_LENGTH + 1, LoggedText.Cut(Hostile).Length);

        var quoted = Assert.ThrowsAny<Exception>(() => int.Parse(Hostile + "x", System.Globalization.CultureInfo.InvariantCulture));
        Assert.Contains(Hostile, quoted.Message);
        var described = LoggedText.Describe(quoted);
        Assert.StartsWith("FormatException: ", described, StringComparison.Ordinal);
        Assert.Contains(nameof(Hostile_text_reaches_the_log_cut_and_an_exception_that_quotes_it_keeps_its_stack_trace), described);
        Assert.InRange(described.Length - quoted.StackTrace!.Length, 0, LoggedText.MAX_LENGTH + 40);
    }
}

namespace MahjongTable.Rooms.Protocol;

/// <summary>Text that came from the network, made fit for a log line.</summary>
public static class LoggedText
{
    /// <summary>No string from the network reaches a log longer than this many characters.</summary>
    public const int MAX_LENGTH = 200;

    /// <summary>The text cut to <see cref="MAX_LENGTH"/>, so that one hostile string cannot make a huge log line.</summary>
    public static string Cut(string text) => text.Length <= MAX_LENGTH ? text : string.Concat(text.AsSpan(0, MAX_LENGTH), "…");

    /// <summary>An exception for the log: its message, which may quote what arrived, cut; its stack trace whole.</summary>
    public static string Describe(Exception exception) =>
        $"{exception.GetType().Name}: {Cut(exception.Message)}{Environment.NewLine}{exception.StackTrace}";
}

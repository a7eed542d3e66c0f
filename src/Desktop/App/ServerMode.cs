using MahjongTable.RoomServer;

namespace MahjongTable.Desktop.App;

/// <summary>
/// The app as the room server: run with this first argument, the executable is the standalone server
/// with the same options and settings after it. The embedded server the apps of one machine share is
/// this program in this mode, so a published app, one executable, is the whole product.
/// </summary>
public static class ServerMode
{
    public const string ARGUMENT = "--room-server";

    public static bool IsAsked(IReadOnlyList<string> args) => args.Count > 0 && args[0] == ARGUMENT;

    /// <summary>Serves rooms until stopped, as the standalone server does; the result is its exit code.</summary>
    public static int Run(string[] args) => ServerProgram.Main(args[1..]);

    /// <summary>How to start this app as the server.</summary>
    public static RoomServerCommand Command => RoomServerCommand.ThisProgram(ARGUMENT);
}

using System.Globalization;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace MahjongTable.RoomServer;

/// <summary>
/// The standalone room server: `--urls http://0.0.0.0:PORT` and settings under "Rooms". With
/// `--exit-when-idle SECONDS` it is the server that the desktop apps of one machine start for
/// themselves: it leaves the starting app's terminal session, so that a Ctrl+C there or a closed
/// terminal does not end it, and it ends once nobody has used it for that long.
/// </summary>
public static class ServerProgram
{
    public const string EXIT_WHEN_IDLE = "--exit-when-idle";

    /// <summary>The exit code of a server that cannot listen where it was asked to.</summary>
    public const int CANNOT_LISTEN = 3;

    const int BAD_ARGUMENTS = 2;

    public static int Main(string[] args)
    {
        var hostArgs = new List<string>(args);
        if (!TakeIdleOption(hostArgs, out var idle))
        {
            Console.Error.WriteLine($"rooms: {EXIT_WHEN_IDLE} needs a positive number of seconds");
            return BAD_ARGUMENTS;
        }
        if (idle != null) LeaveTerminalSession();

        WebApplication app;
        try
        {
            app = RoomServerApp.Build([.. hostArgs]);
        }
        catch (ArgumentException e)
        {
            // Settings that contradict each other: one line that says which, no stack trace.
            Console.Error.WriteLine("rooms: " + e.Message);
            return BAD_ARGUMENTS;
        }
        var urls = app.Configuration["urls"] ?? "the configured address";
        if (idle is { } idleTime) IdleShutdown.Attach(app, idleTime, TimeProvider.System);
        try
        {
            app.Run();
            return 0;
        }
        catch (Exception e) when (e is IOException or SocketException)
        {
            // The address is not this machine's, or the port is taken or not allowed: say so in one line.
            var cause = e;
            while (cause.InnerException != null) cause = cause.InnerException;
            Console.Error.WriteLine($"rooms: cannot listen at {urls}: {cause.Message}");
            return CANNOT_LISTEN;
        }
    }

    /// <summary>Takes "--exit-when-idle SECONDS" out of the arguments, which the host would otherwise read as a setting.</summary>
    static bool TakeIdleOption(List<string> args, out TimeSpan? idle)
    {
        idle = null;
        var at = args.IndexOf(EXIT_WHEN_IDLE);
        if (at < 0) return true;
        if (at + 1 >= args.Count ||
            !double.TryParse(args[at + 1], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var seconds) ||
            seconds <= 0 || !double.IsFinite(seconds))
            return false;
        idle = TimeSpan.FromSeconds(seconds);
        args.RemoveRange(at, 2);
        return true;
    }

    static void LeaveTerminalSession()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) _ = setsid();
    }

    [DllImport("libc")]
    static extern int setsid();
}

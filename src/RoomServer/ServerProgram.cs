namespace MahjongTable.RoomServer;

/// <summary>The standalone room server: `--urls http://0.0.0.0:PORT` and settings under "Rooms".</summary>
public static class ServerProgram
{
    public static int Main(string[] args)
    {
        WebApplication app;
        try
        {
            app = RoomServerApp.Build(args);
        }
        catch (ArgumentException e)
        {
            // Settings that contradict each other: one line that says which, no stack trace.
            Console.Error.WriteLine("rooms: " + e.Message);
            return 2;
        }
        app.Run();
        return 0;
    }
}

namespace MahjongTable.RoomServer;

/// <summary>The standalone room server: `--urls http://0.0.0.0:PORT` and settings under "Rooms".</summary>
public static class ServerProgram
{
    public static void Main(string[] args) => RoomServerApp.Build(args).Run();
}

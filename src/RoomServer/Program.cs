/*
 * Writes one fixed line to standard output, then the process ends.
 */
namespace MahjongTable.RoomServer;

public static class ServerProgram
{
    public static void Main() => Console.WriteLine("room server");
}

using System.Net.Sockets;

namespace MahjongTable.RoomCluster;

/// <summary>
/// The room service as a cluster: `silo` runs a node that holds rooms, `gateway` the WebSocket
/// endpoint that players connect to (with `--urls`), both joining the cluster of the "Cluster"
/// section; the room bounds are the "Rooms" section, as for the single-process server.
/// </summary>
public static class ClusterProgram
{
    const int BAD_ARGUMENTS = 2;
    const int CANNOT_START = 3;

    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] is not ("silo" or "gateway"))
        {
            Console.Error.WriteLine("rooms: the first argument is silo or gateway");
            return BAD_ARGUMENTS;
        }
        var rest = args[1..];
        try
        {
            if (args[0] == "silo") ClusterNodes.BuildSilo(rest).Run();
            else ClusterNodes.BuildGateway(rest).Run();
            return 0;
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("rooms: " + e.Message);
            return BAD_ARGUMENTS;
        }
        catch (Exception e) when (e is IOException or SocketException or OrleansException)
        {
            Console.Error.WriteLine($"rooms: cannot start the {args[0]}: {e.Message}");
            return CANNOT_START;
        }
    }
}

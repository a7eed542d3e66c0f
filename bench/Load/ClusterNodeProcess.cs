using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using MahjongTable.RoomCluster;

namespace MahjongTable.Bench.Load;

/// <summary>
/// One node of the cluster under load, in a process of its own: `silo` or `gateway` and the cluster
/// node's own settings. Like the load server it prints its endpoint ("-" for a silo), answers "memory"
/// and "gc" on its input and stops when its input ends.
/// </summary>
static class ClusterNodeProcess
{
    public const string NAME = "cluster-node";

    public static int Run(string[] args)
    {
        if (args.FirstOrDefault() is not ("silo" or "gateway"))
        {
            Console.Error.WriteLine($"usage: {NAME} silo|gateway [settings]");
            return 2;
        }
        IHost host = args[0] == "silo" ? ClusterNodes.BuildSilo(args[1..]) : ClusterNodes.BuildGateway(args[1..]);
        host.StartAsync().GetAwaiter().GetResult();
        var endpoint = args[0] == "silo"
            ? "-"
            : host.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First()
                .Replace("http://", "ws://", StringComparison.Ordinal) + Rooms.Client.RegionTable.ROOMS_PATH;
        Console.WriteLine("endpoint " + endpoint);
        LoadServerProcess.AnswerUntilInputEnds();
        host.StopAsync().GetAwaiter().GetResult();
        return 0;
    }
}

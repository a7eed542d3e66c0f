using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using MahjongTable.RoomCluster;
using Orleans;
using Orleans.Runtime;

namespace MahjongTable.Bench.Load;

/// <summary>
/// One node of the cluster under load, in a process of its own: `silo` or `gateway` and the cluster
/// node's own settings. Like the load server it prints its endpoint ("-" for a silo), answers "memory"
/// and "gc" on its input and stops when its input ends; a silo also answers "rooms" with how many it holds.
/// </summary>
static class ClusterNodeProcess
{
    public const string NAME = "cluster-node";
    public const string ROOMS = "rooms";

    /// <summary>The runtime's name for <see cref="RoomGrain"/>'s type, taken from the class name.</summary>
    const string ROOM_GRAIN_TYPE = "room";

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
        LoadServerProcess.AnswerUntilInputEnds(line =>
        {
            if (line == ROOMS && args[0] == "silo") Console.WriteLine($"{ROOMS} {RoomsHeld(host.Services)}");
        });
        host.StopAsync().GetAwaiter().GetResult();
        return 0;
    }

    static int RoomsHeld(IServiceProvider silo)
    {
        var self = silo.GetRequiredService<ILocalSiloDetails>().SiloAddress;
        var activations = silo.GetRequiredService<IGrainFactory>().GetGrain<IManagementGrain>(0)
            .GetDetailedGrainStatistics(hostsIds: [self]).GetAwaiter().GetResult();
        return activations.Count(a => a.GrainId.Type.ToString() == ROOM_GRAIN_TYPE);
    }
}

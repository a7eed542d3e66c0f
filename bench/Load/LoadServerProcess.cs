using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using MahjongTable.Rooms.Client;
using MahjongTable.Rooms.Server;
using MahjongTable.RoomServer;

namespace MahjongTable.Bench.Load;

/// <summary>
/// The server under load, in a process of its own so that its CPU and memory can be read apart from the
/// load clients': the room server, or the bare fan-out floor. It prints its endpoint, answers "memory"
/// on its input with its resident bytes after a full collection, and stops when its input ends.
/// </summary>
static class LoadServerProcess
{
    public const string NAME = "load-server";
    public const string RELAY = "relay";
    public const string FLOOR = "floor";

    public static int Run(string[] args)
    {
        var kind = args.FirstOrDefault();
        var kestrel = new[] { "--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning" };
        WebApplication app;
        string path;
        if (kind == RELAY)
        {
            // The bounds that would turn the load away are opened; the relay path itself is unchanged.
            var settings = new RoomServerSettings
            {
                MaxConnections = 100_000, MaxRooms = 30_000, MaxConnectionsPerAddress = 100_000, MaxRoomsPerAddress = 30_000,
                MessagesPerSecond = 1e6, MessageBurst = 1_000_000, IdleTimeoutMs = int.MaxValue,
            };
            app = RoomServerApp.Build(kestrel, settings);
            path = RegionTable.ROOMS_PATH;
        }
        else if (kind == FLOOR)
        {
            app = FanOutServer.Build(kestrel);
            path = FanOutServer.PATH;
        }
        else
        {
            Console.Error.WriteLine($"usage: {NAME} {RELAY}|{FLOOR}");
            return 2;
        }
        app.StartAsync().GetAwaiter().GetResult();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Console.WriteLine("endpoint " + address.Replace("http://", "ws://", StringComparison.Ordinal) + path);
        while (Console.ReadLine() is { } line)
            if (line == "gc")
                Console.WriteLine($"gc {GC.GetTotalPauseDuration().TotalMilliseconds:0.0} {GC.CollectionCount(0)} {GC.CollectionCount(1)} {GC.CollectionCount(2)}");
            else if (line == "memory")
            {
                GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                GC.WaitForPendingFinalizers();
                Console.WriteLine($"memory {ProcessFigures.ResidentBytes(Environment.ProcessId)} {GC.GetTotalMemory(forceFullCollection: false)}");
            }
        app.StopAsync().GetAwaiter().GetResult();
        return 0;
    }
}

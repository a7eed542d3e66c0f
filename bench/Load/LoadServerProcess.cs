using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using MahjongTable.Rooms.Client;
using MahjongTable.RoomServer;

namespace MahjongTable.Bench.Load;

/// <summary>
/// The server under load, in a process of its own so that its CPU and memory can be read apart from the
/// load clients': the room server, or the bare fan-out floor. It prints its endpoint, answers its input's
/// questions (<see cref="AnswerUntilInputEnds"/>), and stops when its input ends.
/// </summary>
static class LoadServerProcess
{
    public const string NAME = "load-server";
    public const string RELAY = "relay";
    public const string FLOOR = "floor";

    /// <summary>The room server with every bound of a client as it ships, for the load beside an attacker.</summary>
    public const string RELAY_AS_SHIPPED = "relay-as-shipped";

    /// <summary>The bounds that would turn a load from a few addresses away, opened: how many connect and how many rooms.</summary>
    public static readonly string[] OpenCounts =
    [
        "--Rooms:MaxConnections=100000", "--Rooms:MaxRooms=30000", "--Rooms:MaxConnectionsPerAddress=100000",
        "--Rooms:MaxRoomsPerAddress=30000",
    ];

    /// <summary>The bounds that would turn the load away, opened; the relay path itself is unchanged.</summary>
    public static readonly string[] OpenBounds =
    [
        .. OpenCounts, "--Rooms:MessagesPerSecond=1000000", "--Rooms:MessageBurst=1000000",
        "--Rooms:BytesPerSecond=1000000000", "--Rooms:ByteBurst=1000000000",
        $"--Rooms:IdleTimeoutMs={int.MaxValue}",
    ];

    public static int Run(string[] args)
    {
        var kind = args.FirstOrDefault();
        var kestrel = new[] { "--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning" };
        WebApplication app;
        string path;
        if (kind is RELAY or RELAY_AS_SHIPPED)
        {
            app = RoomServerApp.Build([.. kestrel, .. kind == RELAY ? OpenBounds : OpenCounts]);
            path = RegionTable.ROOMS_PATH;
        }
        else if (kind == FLOOR)
        {
            app = FanOutServer.Build(kestrel);
            path = FanOutServer.PATH;
        }
        else
        {
            Console.Error.WriteLine($"usage: {NAME} {RELAY}|{RELAY_AS_SHIPPED}|{FLOOR}");
            return 2;
        }
        app.StartAsync().GetAwaiter().GetResult();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Console.WriteLine("endpoint " + address.Replace("http://", "ws://", StringComparison.Ordinal) + path);
        AnswerUntilInputEnds();
        app.StopAsync().GetAwaiter().GetResult();
        return 0;
    }

    /// <summary>
    /// Answers each "memory" line on the input with the resident bytes, the live managed bytes and the
    /// bytes the collector has committed for its heap, after a full collection, and each "gc" line with the time paused for collections,
    /// their counts by generation, the longest single pause since the last "gc" line and the bytes allocated so far; other lines go to
    /// <paramref name="answerOther"/>.
    /// </summary>
    public static void AnswerUntilInputEnds(Action<string>? answerOther = null)
    {
        using var pauses = new PauseWatch();
        while (Console.ReadLine() is { } line)
            if (line == "gc")
                Console.WriteLine($"gc {GC.GetTotalPauseDuration().TotalMilliseconds:0.0} {GC.CollectionCount(0)} {GC.CollectionCount(1)} {GC.CollectionCount(2)} " +
                                  $"{pauses.TakeLongest().TotalMilliseconds:0.0} {GC.GetTotalAllocatedBytes()}");
            else if (line == "memory")
            {
                GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                GC.WaitForPendingFinalizers();
                Console.WriteLine($"memory {ProcessFigures.ResidentBytes(Environment.ProcessId)} {GC.GetTotalMemory(forceFullCollection: false)} " +
                                  $"{GC.GetGCMemoryInfo().TotalCommittedBytes}");
            }
            else answerOther?.Invoke(line);
    }
}

using System.Net;
using System.Net.Sockets;

namespace MahjongTable.Bench.Load;

/// <summary>
/// The room service as a cluster on this machine: silos and two gateways, each a process of its own,
/// meeting in a Redis of the load's own (or, without redis-server, in the runtime's development
/// clustering). The players of a room alternate between the gateways. With a failure to play, the
/// silo holding the most rooms is killed half way through the counted time.
/// </summary>
sealed class ClusterTarget : ILoadTarget
{
    public const int GATEWAYS = 2;

    /// <summary>How many ports the cluster takes from its first: the gateways', Redis's, then the silos' to choose from.</summary>
    public const int PORTS = 100;

    const int REDIS_OFFSET = GATEWAYS;
    const int FIRST_SILO_OFFSET = 10;

    /// <summary>The nodes run with the runtime settings the cluster program ships with, not the benchmark's.</summary>
    static readonly string ClusterRuntimeConfig = Path.Combine(AppContext.BaseDirectory, "MahjongTable.RoomCluster.runtimeconfig.json");

    readonly LocalRedis? _redis;
    readonly List<LoadServerHandle> _silos = new();
    readonly List<LoadServerHandle> _gateways = new();
    readonly bool _killSilo;
    double _killedSiloCpu;
    ServerCollections _killedSiloCollections;

    /// <param name="firstPort">The first of the <see cref="PORTS"/> ports the cluster's processes listen on.</param>
    public ClusterTarget(int silos, bool killSilo, int firstPort)
    {
        _killSilo = killSilo;
        _redis = LocalRedis.IsInstalled ? new LocalRedis(firstPort + REDIS_OFFSET) : null;
        // A killed silo's port stays taken for a while (its connections linger), so each run takes ports that are free now.
        var ports = FreePorts(firstPort + FIRST_SILO_OFFSET, firstPort + PORTS - 1, 2 * silos);
        var (siloPorts, gatewayPorts) = (ports[..silos], ports[silos..]);
        string[] clustering = _redis != null
            ? [$"--Cluster:Redis={_redis.ConnectionString}"]
            : [$"--Cluster:PrimarySiloPort={siloPorts[0]}", .. gatewayPorts.Select((port, i) => $"--Cluster:GatewayPorts:{i}={port}")];
        // The nodes' output is read only up to their endpoint: their log goes to the error stream, which the load's own shares.
        string[] common = [.. clustering, .. LoadServerProcess.OpenBounds, "--Logging:LogLevel:Default=Warning",
            "--Logging:Console:LogToStandardErrorThreshold=Trace"];
        for (var i = 0; i < silos; i++)
            _silos.Add(LoadServerHandle.Start(ClusterNodeProcess.NAME,
                ["silo", $"--Cluster:SiloPort={siloPorts[i]}", $"--Cluster:GatewayPort={gatewayPorts[i]}", .. common],
                ClusterRuntimeConfig));
        for (var i = 0; i < GATEWAYS; i++)
            _gateways.Add(LoadServerHandle.Start(ClusterNodeProcess.NAME, ["gateway", "--urls", $"http://127.0.0.1:{firstPort + i}", .. common],
                ClusterRuntimeConfig));
        Endpoints = new LoadEndpoints([_gateways.Select(g => g.Endpoint).ToArray()]);
    }

    static int[] FreePorts(int first, int last, int count)
    {
        var free = new List<int>();
        for (var port = first; port <= last && free.Count < count; port++)
        {
            try
            {
                var listener = new TcpListener(IPAddress.Loopback, port);
                listener.Start();
                listener.Stop();
                free.Add(port);
            }
            catch (SocketException)
            {
                // Taken: the next one.
            }
        }
        return free.Count == count ? [.. free] : throw new InvalidOperationException($"fewer than {count} free ports in {first}-{last}");
    }

    public string Clustering => _redis != null ? "redis" : "development";

    public bool IsRelay => true;

    /// <summary>One group of the gateways: the players of a room alternate between them.</summary>
    public LoadEndpoints Endpoints { get; }

    IEnumerable<LoadServerHandle> Running => _silos.Concat(_gateways).Where(p => !p.HasExited);

    public ServerMemory MeasureMemory() => Running.Aggregate(default(ServerMemory), (sum, p) => sum + p.MeasureMemory());

    public ServerCollections MeasureCollections() =>
        Running.Aggregate(_killedSiloCollections, (sum, p) => sum + p.MeasureCollections());

    public double CpuSeconds() => Running.Sum(p => ProcessFigures.CpuSeconds(p.Pid)) + _killedSiloCpu;

    /// <summary>
    /// Kills the silo that holds the most rooms, so that the run measures a failure that costs rooms,
    /// keeping what it used until then in the figures.
    /// </summary>
    public string? Midway()
    {
        if (!_killSilo) return null;
        var held = _silos.Select(silo => silo.RoomsHeld()).ToArray();
        var victim = Array.IndexOf(held, held.Max());
        _killedSiloCollections = _silos[victim].MeasureCollections();
        _killedSiloCpu = ProcessFigures.CpuSeconds(_silos[victim].Pid);
        _silos[victim].Kill();
        return $"silo {victim + 1} killed, holding {held[victim]} rooms (the silos held {string.Join(", ", held)})";
    }

    public void Dispose()
    {
        foreach (var process in _gateways.Concat(_silos))
            process.Dispose();
        _redis?.Dispose();
    }
}

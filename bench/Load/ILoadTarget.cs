namespace MahjongTable.Bench.Load;

/// <summary>What the load runs against: server processes of their own, or the processes of a cluster.</summary>
interface ILoadTarget : IDisposable
{
    /// <summary>Whether the players speak the room protocol (else the bare fan-out floor's).</summary>
    bool IsRelay { get; }

    LoadEndpoints Endpoints { get; }

    /// <summary>The resident and managed bytes of the target's processes after a full collection in each.</summary>
    ServerMemory MeasureMemory();

    /// <summary>The collections of the target's processes so far.</summary>
    ServerCollections MeasureCollections();

    /// <summary>The CPU seconds the target's processes have used.</summary>
    double CpuSeconds();

    /// <summary>Half way through the counted time; a target that plays a failure does it now and says what it did.</summary>
    string? Midway();
}

/// <summary>
/// The room server or the floor, in one or more processes that each hold rooms of their own. Both run
/// with the room server program's runtime settings (its collector's among them), so that the floor
/// differs from the server by its code alone.
/// </summary>
sealed class ServerTarget : ILoadTarget
{
    static readonly string ServerRuntimeConfig = Path.Combine(AppContext.BaseDirectory, "MahjongTable.RoomServer.runtimeconfig.json");

    readonly LoadServerHandle[] _servers;

    public ServerTarget(string kind, int processes)
    {
        IsRelay = kind != LoadServerProcess.FLOOR;
        _servers = Enumerable.Range(0, processes).Select(_ => LoadServerHandle.Start(LoadServerProcess.NAME, [kind], ServerRuntimeConfig))
            .ToArray();
        Endpoints = new LoadEndpoints(_servers.Select(s => new[] { s.Endpoint }).ToArray());
    }

    public bool IsRelay { get; }

    public LoadEndpoints Endpoints { get; }

    public ServerMemory MeasureMemory() => _servers.Aggregate(default(ServerMemory), (sum, s) => sum + s.MeasureMemory());

    public ServerCollections MeasureCollections() => _servers.Aggregate(default(ServerCollections), (sum, s) => sum + s.MeasureCollections());

    public double CpuSeconds() => _servers.Sum(s => ProcessFigures.CpuSeconds(s.Pid));

    public string? Midway() => null;

    public void Dispose()
    {
        foreach (var server in _servers) server.Dispose();
    }
}

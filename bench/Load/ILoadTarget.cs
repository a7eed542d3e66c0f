namespace MahjongTable.Bench.Load;

/// <summary>What the load runs against: one server process, or the processes of a cluster.</summary>
interface ILoadTarget : IDisposable
{
    /// <summary>Whether the players speak the room protocol (else the bare fan-out floor's).</summary>
    bool IsRelay { get; }

    /// <summary>The endpoint a player of a room connects to.</summary>
    string EndpointOf(int room, int player);

    /// <summary>The resident bytes of the target's processes after a full collection in each.</summary>
    long MeasureMemory();

    /// <summary>The CPU seconds the target's processes have used.</summary>
    double CpuSeconds();

    /// <summary>Half way through the counted time; a target that plays a failure does it now and says what it did.</summary>
    string? Midway();
}

/// <summary>The room server or the floor, one process.</summary>
sealed class ServerTarget(string kind) : ILoadTarget
{
    readonly LoadServerHandle _server = LoadServerHandle.Start(LoadServerProcess.NAME, kind);

    public bool IsRelay => kind == LoadServerProcess.RELAY;

    public string EndpointOf(int room, int player) => IsRelay ? _server.Endpoint : $"{_server.Endpoint}?group={room}";

    public long MeasureMemory() => _server.MeasureMemory();

    public double CpuSeconds() => ProcessFigures.CpuSeconds(_server.Pid);

    public string? Midway() => null;

    public void Dispose() => _server.Dispose();
}

namespace MahjongTable.Bench.Load;

/// <summary>The load's server process, stopped by closing its input.</summary>
sealed class LoadServerHandle : IDisposable
{
    readonly SelfProcess _process;

    LoadServerHandle(SelfProcess process, string endpoint)
    {
        _process = process;
        Endpoint = endpoint;
    }

    public string Endpoint { get; }
    public int Pid => _process.Pid;

    public static LoadServerHandle Start(string kind)
    {
        var process = SelfProcess.Start([LoadServerProcess.NAME, kind]);
        return new LoadServerHandle(process, process.ReadAnswer("endpoint "));
    }

    /// <summary>The server's resident bytes, and the bytes of its live managed objects, after a full collection.</summary>
    public ServerMemory MeasureMemory()
    {
        _process.Tell("memory");
        var figures = _process.ReadAnswer("memory ").Split(' ');
        return new ServerMemory(long.Parse(figures[0]), long.Parse(figures[1]));
    }

    public void Dispose() => _process.Dispose();
}

readonly record struct ServerMemory(long Resident, long Managed)
{
    public static ServerMemory operator +(ServerMemory a, ServerMemory b) => new(a.Resident + b.Resident, a.Managed + b.Managed);
    public static ServerMemory operator -(ServerMemory a, ServerMemory b) => new(a.Resident - b.Resident, a.Managed - b.Managed);
}

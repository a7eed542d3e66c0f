using System.Globalization;

namespace MahjongTable.Bench.Load;

/// <summary>A process of the load's servers, stopped by closing its input.</summary>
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
    public bool HasExited => _process.HasExited;

    /// <summary>
    /// Starts the benchmark's command with the arguments (and another program's runtime settings, if
    /// given) and waits for the endpoint it prints once it serves.
    /// </summary>
    public static LoadServerHandle Start(string command, string[] args, string? runtimeConfig = null)
    {
        var process = SelfProcess.Start([command, .. args], runtimeConfig);
        return new LoadServerHandle(process, process.ReadAnswer("endpoint "));
    }

    /// <summary>The server's resident bytes, the bytes of its live managed objects and its heap's committed bytes, after a full collection.</summary>
    public ServerMemory MeasureMemory()
    {
        _process.Tell("memory");
        var figures = _process.ReadAnswer("memory ").Split(' ');
        return new ServerMemory(long.Parse(figures[0], CultureInfo.InvariantCulture), long.Parse(figures[1], CultureInfo.InvariantCulture),
            long.Parse(figures[2], CultureInfo.InvariantCulture));
    }

    /// <summary>How long the server has been paused for collections so far, how many there were, and its longest pause since last asked.</summary>
    public ServerCollections MeasureCollections()
    {
        _process.Tell("gc");
        var figures = _process.ReadAnswer("gc ").Split(' ');
        return new ServerCollections(double.Parse(figures[0], CultureInfo.InvariantCulture), int.Parse(figures[1], CultureInfo.InvariantCulture),
            int.Parse(figures[2], CultureInfo.InvariantCulture), int.Parse(figures[3], CultureInfo.InvariantCulture),
            double.Parse(figures[4], CultureInfo.InvariantCulture), long.Parse(figures[5], CultureInfo.InvariantCulture));
    }

    /// <summary>How many rooms a silo of the cluster holds now.</summary>
    public int RoomsHeld()
    {
        _process.Tell(ClusterNodeProcess.ROOMS);
        return int.Parse(_process.ReadAnswer(ClusterNodeProcess.ROOMS + " "), CultureInfo.InvariantCulture);
    }

    public void Kill() => _process.Kill();

    public void Dispose() => _process.Dispose();
}

readonly record struct ServerMemory(long Resident, long Managed, long Committed)
{
    public static ServerMemory operator +(ServerMemory a, ServerMemory b) =>
        new(a.Resident + b.Resident, a.Managed + b.Managed, a.Committed + b.Committed);

    public static ServerMemory operator -(ServerMemory a, ServerMemory b) =>
        new(a.Resident - b.Resident, a.Managed - b.Managed, a.Committed - b.Committed);
}

/// <summary>
/// A server's collections: the time paused for them, how many there were, how many of them reached the
/// first generation (full ones included) and how many were full; the longest single pause since the
/// previous reading, which a later reading less an earlier one keeps as it is; and the bytes allocated.
/// </summary>
readonly record struct ServerCollections(double PausedMs, int Count, int Gen1, int Full, double LongestMs, long Allocated)
{
    public static ServerCollections operator +(ServerCollections a, ServerCollections b) =>
        new(a.PausedMs + b.PausedMs, a.Count + b.Count, a.Gen1 + b.Gen1, a.Full + b.Full, Math.Max(a.LongestMs, b.LongestMs),
            a.Allocated + b.Allocated);

    public static ServerCollections operator -(ServerCollections a, ServerCollections b) =>
        new(a.PausedMs - b.PausedMs, a.Count - b.Count, a.Gen1 - b.Gen1, a.Full - b.Full, a.LongestMs, a.Allocated - b.Allocated);
}

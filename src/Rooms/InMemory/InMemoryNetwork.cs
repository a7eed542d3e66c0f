using MahjongTable.Rooms.Client;
using MahjongTable.Rooms.Server;

namespace MahjongTable.Rooms.InMemory;

/// <summary>
/// The room server core and its clients in one process, joined by links that carry real frames with a
/// latency per link and break on demand. Nothing moves by itself: <see cref="Pump"/> advances the
/// virtual time and delivers what has arrived by then, so the same seed and the same steps give the
/// same run.
/// </summary>
public sealed class InMemoryNetwork : IRoomTransport
{
    public const string ENDPOINT = "mem://rooms";

    readonly Random _random;
    readonly RoomServerSettings? _settings;
    readonly List<InMemoryLink> _links = new();
    readonly PriorityQueue<Delivery, (long Due, long Sequence)> _deliveries = new();
    long _nextSequence;

    public InMemoryNetwork(int seed, RoomServerSettings? settings = null)
    {
        _random = new Random(seed);
        _settings = settings;
        Time = new ManualTimeProvider();
        Host = new RoomHost(settings, Time);
    }

    public ManualTimeProvider Time { get; }

    /// <summary>The server core; a new one after <see cref="StartServer"/>.</summary>
    public RoomHost Host { get; private set; }

    /// <summary>The server is down: connections are refused until it starts again.</summary>
    public bool IsServerDown { get; private set; }

    /// <summary>Every region served by this network's one host.</summary>
    public RegionTable Regions { get; } = RegionTable.AllAt(ENDPOINT);

    /// <summary>One-way latency of new links.</summary>
    public TimeSpan Latency { get; set; } = TimeSpan.FromMilliseconds(20);

    /// <summary>Extra one-way delay drawn per frame from the seeded generator, at most this much; order on a link is kept.</summary>
    public TimeSpan Jitter { get; set; }

    public IReadOnlyList<InMemoryLink> Links => _links;

    public RoomClient CreateClient(RoomClientSettings? settings = null) => new(this, Regions, settings, Time);

    public IRoomLink Open(string endpoint, IRoomLinkReceiver receiver)
    {
        var link = new InMemoryLink(this, receiver, Latency);
        _links.Add(link);
        if (endpoint == ENDPOINT && !IsServerDown) link.Connect();
        else Schedule(link.Latency, () => receiver.Closed(opened: false));
        return link;
    }

    public Task<TimeSpan?> PingAsync(string endpoint, CancellationToken cancellation) =>
        Task.FromResult<TimeSpan?>(endpoint == ENDPOINT ? Latency * 2 : null);

    /// <summary>The server process dies: every connection breaks at once and every room with it, as a kill would.</summary>
    public void StopServer()
    {
        IsServerDown = true;
        foreach (var link in _links)
            link.Drop();
    }

    /// <summary>The server starts again on the same address, knowing no room; its clock starts again too.</summary>
    public void StartServer()
    {
        Host = new RoomHost(_settings, Time);
        IsServerDown = false;
    }

    /// <summary>Moves virtual time to the given point, delivering every frame due by then in order, then lets the host expire what is due.</summary>
    public void Pump(TimeSpan now)
    {
        while (_deliveries.TryPeek(out _, out var key) && key.Due <= now.Ticks)
        {
            Time.AdvanceTo(TimeSpan.FromTicks(key.Due));
            _deliveries.Dequeue().Run();
        }
        Time.AdvanceTo(now);
        Host.Tick();
    }

    /// <summary>Runs the action once the delay has passed; actions at the same time run in the order scheduled.</summary>
    internal long Schedule(TimeSpan delay, Action action, long notBefore = 0)
    {
        var due = Math.Max(Time.GetTimestamp() + delay.Ticks, notBefore);
        _deliveries.Enqueue(new Delivery(action), (due, _nextSequence++));
        return due;
    }

    internal TimeSpan DrawJitter() => Jitter <= TimeSpan.Zero ? TimeSpan.Zero : TimeSpan.FromTicks((long)(_random.NextDouble() * Jitter.Ticks));

    sealed record Delivery(Action Run);
}

namespace MahjongTable.RoomCluster;

/// <summary>
/// One room of the cluster, keyed by its name (the table's code). The runtime keeps one activation of it
/// at a time and runs its calls one after another, which gives the room its single order. The
/// connections reach it through the gateways, each call carrying a frame exactly as the client sent it.
/// A room answers in well under a millisecond, so a call unanswered for <see cref="CALL_TIMEOUT"/> was
/// lost with a node it passed through, and is made again rather than waited for.
/// </summary>
[Alias("rooms.IRoomGrain")]
public interface IRoomGrain : IGrainWithStringKey
{
    public const string CALL_TIMEOUT = "00:00:02";

    /// <summary>
    /// A connection creates, joins or rejoins the room with the given frame. Frames are numbered per
    /// connection, so that a call the gateway repeats after a failure in transit is taken only once.
    /// </summary>
    [Alias("Enter"), ResponseTimeout(CALL_TIMEOUT)]
    Task<RoomAnswer> Enter(ConnectionKey connection, IRoomGateway gateway, string nickname, long number, byte[] frame);

    /// <summary>A frame from a connection that is in the room.</summary>
    [Alias("Receive"), ResponseTimeout(CALL_TIMEOUT)]
    Task<RoomAnswer> Receive(ConnectionKey connection, long number, byte[] frame);

    /// <summary>The gateway still holds the connection, which has been quiet; renews its lease.</summary>
    [Alias("Watch"), ResponseTimeout(CALL_TIMEOUT)]
    Task<RoomAnswer> Watch(ConnectionKey connection);

    /// <summary>
    /// The connection ended at its gateway: its player drops, as in one process; one the gateway refused
    /// for breaking a bound leaves for good with what it put into the cache.
    /// </summary>
    [Alias("Ended"), ResponseTimeout(CALL_TIMEOUT)]
    Task Ended(ConnectionKey connection, bool brokeABound);
}

/// <summary>A connection as the room knows it: its gateway, and the gateway's number for it.</summary>
[GenerateSerializer, Immutable, Alias("rooms.ConnectionKey")]
public readonly record struct ConnectionKey([property: Id(0)] Guid Gateway, [property: Id(1)] long Connection);

/// <summary>Where a connection stands with the room after a call.</summary>
[GenerateSerializer, Alias("rooms.RoomAnswer")]
public enum RoomAnswer
{
    /// <summary>It holds a seat and plays.</summary>
    InRoom,
    /// <summary>It is not in the room (it left, was refused a seat, or was disconnected with a cause).</summary>
    Out,
    /// <summary>This activation never saw it: the room it was in is gone with the node that held it.</summary>
    Unknown,
}

/// <summary>A gateway as the rooms see it: where the frames for its connections go.</summary>
[Alias("rooms.IRoomGateway")]
public interface IRoomGateway : IGrainObserver
{
    /// <summary>
    /// Frames in the room's order; the room sends the next batch once this one is taken. Batches are
    /// numbered per activation of the room, so that one the room repeats after a failure in transit is
    /// delivered only once.
    /// </summary>
    [Alias("Deliver"), ResponseTimeout(IRoomGrain.CALL_TIMEOUT)]
    Task Deliver(Guid activation, long batch, OutgoingFrame[] frames);
}

/// <summary>A frame for one connection of a gateway; no frame closes it once what came before is out.</summary>
[GenerateSerializer, Immutable, Alias("rooms.OutgoingFrame")]
public sealed record OutgoingFrame([property: Id(0)] long Connection, [property: Id(1)] byte[]? Frame);

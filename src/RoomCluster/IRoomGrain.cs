using Orleans.Concurrency;

namespace MahjongTable.RoomCluster;

/// <summary>
/// One room of the cluster, keyed by its name (the table's code). The runtime keeps one activation of it
/// at a time and runs its calls one after another, which gives the room its single order. The
/// connections reach it through the gateways, each call carrying a frame exactly as the client sent it;
/// the reply carries what the room has for the calling gateway's connections. A room answers in well
/// under a millisecond, so a call unanswered for <see cref="CALL_TIMEOUT"/> was lost with a node it
/// passed through, and is made again rather than waited for.
/// </summary>
[Alias("rooms.IRoomGrain")]
public interface IRoomGrain : IGrainWithStringKey
{
    public const string CALL_TIMEOUT = "00:00:02";

    /// <summary>
    /// A connection creates, joins or rejoins the room with the given frame. Frames are numbered per
    /// connection, so that a call the gateway repeats after a failure in transit is taken only once; the
    /// room numbers what it sends the connection from <paramref name="firstFrame"/> on.
    /// </summary>
    [Alias("Enter"), ResponseTimeout(CALL_TIMEOUT)]
    Task<RoomReply> Enter(ConnectionKey connection, IRoomGateway gateway, string nickname, long number, long firstFrame, byte[] frame);

    /// <summary>A frame from a connection that is in the room, which has had the room's frames up to <paramref name="acknowledged"/>.</summary>
    [Alias("Receive"), ResponseTimeout(CALL_TIMEOUT)]
    Task<RoomReply> Receive(ConnectionKey connection, long number, long acknowledged, byte[] frame);

    /// <summary>The gateway still holds the connection, which has been quiet; renews its lease and acknowledges frames as a receive does.</summary>
    [Alias("Watch"), ResponseTimeout(CALL_TIMEOUT)]
    Task<RoomReply> Watch(ConnectionKey connection, long acknowledged);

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

/// <summary>
/// The room's reply to a call: where the connection stands, the number of the last frame the room sent
/// it (after <see cref="RoomAnswer.Out"/>, the last it ever will), and the frames the call's turn made
/// for the connections of the calling gateway.
/// </summary>
[GenerateSerializer, Immutable, Alias("rooms.RoomReply")]
public sealed record RoomReply([property: Id(0)] RoomAnswer Answer, [property: Id(1)] long LastSent, [property: Id(2)] OutgoingFrame[] Frames);

/// <summary>A gateway as the rooms see it: where the frames for its connections go.</summary>
[Alias("rooms.IRoomGateway")]
public interface IRoomGateway : IGrainObserver
{
    /// <summary>
    /// Frames the room made in a turn that another gateway's call (or the room's own tick) began. Nothing
    /// answers: each connection puts its frames in order by their numbers, and the room sends again what
    /// the connection's calls have not acknowledged. The deliveries of all rooms run side by side rather
    /// than one after another through the gateway's one observer, which the numbers make safe.
    /// </summary>
    [Alias("Deliver"), OneWay, AlwaysInterleave]
    Task Deliver(OutgoingFrame[] frames);
}

/// <summary>
/// A frame for one connection of a gateway, numbered in the order the room sent the connection its
/// frames; no frame closes it once what came before is out.
/// </summary>
[GenerateSerializer, Immutable, Alias("rooms.OutgoingFrame")]
public sealed record OutgoingFrame([property: Id(0)] long Connection, [property: Id(1)] long Number, [property: Id(2)] byte[]? Frame);

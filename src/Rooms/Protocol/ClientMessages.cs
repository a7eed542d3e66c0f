using System.Numerics;
using MessagePack;

namespace MahjongTable.Rooms.Protocol;

/// <summary>A message from a client to the server. The union keys are the message ids on the wire.</summary>
[Union(1, typeof(Hello))]
[Union(2, typeof(Ping))]
[Union(3, typeof(CreateRoom))]
[Union(4, typeof(JoinRoom))]
[Union(5, typeof(RejoinRoom))]
[Union(6, typeof(LeaveRoom))]
[Union(7, typeof(SetPlayerProperties))]
[Union(8, typeof(SetRoomFlags))]
[Union(9, typeof(Instantiate))]
[Union(10, typeof(Destroy))]
[Union(11, typeof(Call))]
[Union(12, typeof(RemoveCachedCalls))]
[Union(13, typeof(RequestOwnership))]
[Union(14, typeof(TransferOwnership))]
[Union(15, typeof(SendPoses))]
[Union(16, typeof(LoadScene))]
public interface IClientMessage;

[MessagePackObject]
public sealed record Hello([property: Key(0)] int Version, [property: Key(1)] string Nickname) : IClientMessage;

/// <summary>Asks for the server time; the client time comes back unchanged to measure the round trip.</summary>
[MessagePackObject]
public sealed record Ping([property: Key(0)] int ClientTime) : IClientMessage;

[MessagePackObject]
public sealed record CreateRoom(
    [property: Key(0)] string Name,
    [property: Key(1)] RoomOptions Options,
    [property: Key(2), MessagePackFormatter(typeof(PropertiesFormatter))] Dictionary<string, object?> Properties) : IClientMessage;

/// <summary>
/// Joins a room. A player who held a seat in it names the seat and its latest token (0 and empty
/// otherwise), so that it takes that seat back instead of a second one.
/// </summary>
[MessagePackObject]
public sealed record JoinRoom(
    [property: Key(0)] string Name,
    [property: Key(1), MessagePackFormatter(typeof(PropertiesFormatter))] Dictionary<string, object?> Properties,
    [property: Key(2)] int HeldActor,
    [property: Key(3)] byte[] HeldToken) : IClientMessage;

/// <summary>Comes back as the same actor; the token is the one the server gave at the last join.</summary>
[MessagePackObject]
public sealed record RejoinRoom([property: Key(0)] string Name, [property: Key(1)] int Actor, [property: Key(2)] byte[] Token) : IClientMessage;

[MessagePackObject]
public sealed record LeaveRoom([property: Key(0)] bool BecomeInactive) : IClientMessage;

/// <summary>Changes the sender's own nickname ("" keeps it) and merges properties (a null value removes the key).</summary>
[MessagePackObject]
public sealed record SetPlayerProperties(
    [property: Key(0)] string Nickname,
    [property: Key(1), MessagePackFormatter(typeof(PropertiesFormatter))] Dictionary<string, object?> Properties) : IClientMessage;

[MessagePackObject]
public sealed record SetRoomFlags([property: Key(0)] bool IsOpen, [property: Key(1)] bool IsVisible) : IClientMessage;

[MessagePackObject]
public sealed record Instantiate(
    [property: Key(0)] int ViewId,
    [property: Key(1)] string Template,
    [property: Key(2)] Vector3 Position,
    [property: Key(3)] Quaternion Rotation,
    [property: Key(4), MessagePackFormatter(typeof(ArgumentsFormatter))] object?[] Data) : IClientMessage;

[MessagePackObject]
public sealed record Destroy([property: Key(0)] int ViewId) : IClientMessage;

[MessagePackObject]
public sealed record Call(
    [property: Key(0)] int ViewId,
    [property: Key(1)] string Method,
    [property: Key(2)] CallTarget Target,
    [property: Key(3), MessagePackFormatter(typeof(ArgumentsFormatter))] object?[] Args) : IClientMessage;

[MessagePackObject]
public sealed record RemoveCachedCalls([property: Key(0)] int ViewId) : IClientMessage;

[MessagePackObject]
public sealed record RequestOwnership([property: Key(0)] int ViewId) : IClientMessage;

[MessagePackObject]
public sealed record TransferOwnership([property: Key(0)] int ViewId, [property: Key(1)] int Actor) : IClientMessage;

[MessagePackObject]
public sealed record SendPoses([property: Key(0)] PoseEntry[] Entries) : IClientMessage;

/// <summary>The master's scene, which every player of the room loads.</summary>
[MessagePackObject]
public sealed record LoadScene([property: Key(0)] string Scene) : IClientMessage;

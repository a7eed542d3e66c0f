using System.Numerics;
using MessagePack;

namespace MahjongTable.Rooms.Protocol;

/// <summary>A message from the server to a client. The union keys are the message ids on the wire.</summary>
[Union(64, typeof(Welcome))]
[Union(65, typeof(Pong))]
[Union(66, typeof(Joined))]
[Union(67, typeof(JoinFailed))]
[Union(68, typeof(CreateFailed))]
[Union(69, typeof(Left))]
[Union(70, typeof(PlayerEntered))]
[Union(71, typeof(PlayerLeft))]
[Union(72, typeof(MasterChanged))]
[Union(73, typeof(PlayerPropertiesChanged))]
[Union(74, typeof(RoomFlagsChanged))]
[Union(75, typeof(Instantiated))]
[Union(76, typeof(Destroyed))]
[Union(77, typeof(CallReceived))]
[Union(78, typeof(OwnerChanged))]
[Union(79, typeof(PosesReceived))]
[Union(80, typeof(SceneChanged))]
[Union(81, typeof(Disconnecting))]
public interface IServerMessage;

/// <summary>The connection is ready for room operations.</summary>
[MessagePackObject]
public sealed record Welcome([property: Key(0)] int ServerTime) : IServerMessage;

[MessagePackObject]
public sealed record Pong([property: Key(0)] int ClientTime, [property: Key(1)] int ServerTime) : IServerMessage;

/// <summary>
/// The local player is in the room. The token is needed to rejoin as the same actor; it changes at
/// every join and rejoin. The cached messages follow, then live traffic.
/// </summary>
[MessagePackObject]
public sealed record Joined([property: Key(0)] RoomState Room, [property: Key(1)] int LocalActor, [property: Key(2)] byte[] Token) : IServerMessage;

[MessagePackObject]
public sealed record JoinFailed([property: Key(0)] RoomErrorCode Code, [property: Key(1)] string Message) : IServerMessage;

[MessagePackObject]
public sealed record CreateFailed([property: Key(0)] RoomErrorCode Code, [property: Key(1)] string Message) : IServerMessage;

[MessagePackObject]
public sealed record Left : IServerMessage;

/// <summary>A new player came in, or an inactive one came back.</summary>
[MessagePackObject]
public sealed record PlayerEntered([property: Key(0)] PlayerState Player) : IServerMessage;

/// <summary>A player stopped being active: inactive (may rejoin) or gone for good.</summary>
[MessagePackObject]
public sealed record PlayerLeft([property: Key(0)] int Actor, [property: Key(1)] bool IsInactive) : IServerMessage;

[MessagePackObject]
public sealed record MasterChanged([property: Key(0)] int Actor) : IServerMessage;

[MessagePackObject]
public sealed record PlayerPropertiesChanged(
    [property: Key(0)] int Actor,
    [property: Key(1)] string Nickname,
    [property: Key(2), MessagePackFormatter(typeof(PropertiesFormatter))] Dictionary<string, object?> Changes) : IServerMessage;

[MessagePackObject]
public sealed record RoomFlagsChanged([property: Key(0)] bool IsOpen, [property: Key(1)] bool IsVisible) : IServerMessage;

[MessagePackObject]
public sealed record Instantiated(
    [property: Key(0)] int Sender,
    [property: Key(1)] int ServerTime,
    [property: Key(2)] int ViewId,
    [property: Key(3)] int Owner,
    [property: Key(4)] string Template,
    [property: Key(5)] Vector3 Position,
    [property: Key(6)] Quaternion Rotation,
    [property: Key(7), MessagePackFormatter(typeof(ArgumentsFormatter))] object?[] Data) : IServerMessage;

[MessagePackObject]
public sealed record Destroyed([property: Key(0)] int Sender, [property: Key(1)] int ViewId) : IServerMessage;

[MessagePackObject]
public sealed record CallReceived(
    [property: Key(0)] int Sender,
    [property: Key(1)] int ServerTime,
    [property: Key(2)] int ViewId,
    [property: Key(3)] string Method,
    [property: Key(4), MessagePackFormatter(typeof(ArgumentsFormatter))] object?[] Args) : IServerMessage;

/// <summary>The owner of an object changed; <see cref="ViewIds.ROOM_OWNER"/> hands it to the master.</summary>
[MessagePackObject]
public sealed record OwnerChanged([property: Key(0)] int ViewId, [property: Key(1)] int Owner, [property: Key(2)] int Sender) : IServerMessage;

[MessagePackObject]
public sealed record PosesReceived([property: Key(0)] int Sender, [property: Key(1)] PoseEntry[] Entries) : IServerMessage;

[MessagePackObject]
public sealed record SceneChanged([property: Key(0)] string Scene) : IServerMessage;

/// <summary>The last message before the server closes the connection.</summary>
[MessagePackObject]
public sealed record Disconnecting([property: Key(0)] DisconnectCause Cause, [property: Key(1)] string Reason) : IServerMessage;

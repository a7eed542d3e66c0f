using MessagePack;

namespace MahjongTable.Rooms.Protocol;

/// <summary>Everything a joining player learns about the room before the cached messages.</summary>
[MessagePackObject]
public sealed record RoomState(
    [property: Key(0)] string Name,
    [property: Key(1)] RoomOptions Options,
    [property: Key(2)] string Scene,
    [property: Key(3)] int MasterActor,
    [property: Key(4)] PlayerState[] Players);

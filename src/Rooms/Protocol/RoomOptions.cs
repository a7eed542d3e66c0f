using MessagePack;

namespace MahjongTable.Rooms.Protocol;

/// <summary>How a room is made: seats, how long a dropped player keeps a seat, and cache cleanup.</summary>
[MessagePackObject]
public sealed record RoomOptions(
    [property: Key(0)] int MaxPlayers,
    [property: Key(1)] int PlayerTtlMs,
    [property: Key(2)] bool CleanupCacheOnLeave,
    [property: Key(3)] bool IsOpen = true,
    [property: Key(4)] bool IsVisible = true);

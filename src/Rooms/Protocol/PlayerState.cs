using MessagePack;

namespace MahjongTable.Rooms.Protocol;

/// <summary>A player of a room as the server describes it.</summary>
[MessagePackObject]
public sealed record PlayerState(
    [property: Key(0)] int Actor,
    [property: Key(1)] string Nickname,
    [property: Key(2)] bool IsActive,
    [property: Key(3), MessagePackFormatter(typeof(PropertiesFormatter))] Dictionary<string, object?> Properties);

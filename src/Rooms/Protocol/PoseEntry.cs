using System.Numerics;
using MessagePack;

namespace MahjongTable.Rooms.Protocol;

/// <summary>Where a networked object is, as its owner last sent it.</summary>
[MessagePackObject]
public sealed record PoseEntry(
    [property: Key(0)] int ViewId,
    [property: Key(1)] Vector3 Position,
    [property: Key(2)] Quaternion Rotation,
    [property: Key(3)] float Scale);

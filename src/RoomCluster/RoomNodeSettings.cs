using MahjongTable.Rooms.Server;

namespace MahjongTable.RoomCluster;

/// <summary>
/// The bounds the rooms of a node hold their players to: the "Rooms" settings, less what the gateways
/// hold each connection to already. The gateway drops a silent client, so the room does not; the
/// gateway holds the client to its message rate, and a run of messages that queued there while the
/// room's node was slow arrives at once, so the room allows twice the rate and the burst.
/// </summary>
public sealed class RoomNodeSettings
{
    public RoomNodeSettings(RoomServerSettings rooms)
    {
        rooms.IdleTimeoutMs = int.MaxValue;
        rooms.MessagesPerSecond *= 2;
        rooms.MessageBurst *= 2;
        rooms.Validate();
        Rooms = rooms;
    }

    public RoomServerSettings Rooms { get; }
}

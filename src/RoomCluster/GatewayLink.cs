using MahjongTable.Rooms.Server;

namespace MahjongTable.RoomCluster;

/// <summary>The room's side of a connection that a gateway holds: what the room sends goes to that gateway's outbox.</summary>
sealed class GatewayLink(GatewayOutbox outbox, long connection) : IServerLink
{
    public GatewayOutbox Outbox => outbox;

    public void Send(OutFrame frame) => outbox.Add(connection, frame.Bytes.ToArray());

    public void Close() => outbox.Add(connection, null);
}

namespace MahjongTable.Engine;

/// <summary>The device's link to the room service, serviced at fixed points of its frame.</summary>
public interface INetworkPump
{
    /// <summary>Hands the messages received since the last frame to their receivers.</summary>
    void Deliver();

    /// <summary>Sends what the frame queued, pose updates included.</summary>
    void Flush();
}

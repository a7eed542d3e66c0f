using MahjongTable.Rooms.Protocol;

namespace MahjongTable.Rooms.Server;

/// <summary>
/// Sends the room operations of a host's sessions to rooms that live elsewhere, as a cluster's gateway
/// does; a host without one keeps its rooms itself. The host still greets, times and bounds each session.
/// </summary>
public interface IRoomRouter
{
    /// <summary>A session was accepted; its link is where frames from the rooms go.</summary>
    IRoomRoute Open(HostSession session, IServerLink link);
}

/// <summary>Where one session's room operations go.</summary>
public interface IRoomRoute
{
    /// <summary>A message after the greeting, other than a ping, with its frame, which is valid only while this runs.</summary>
    void Handle(IClientMessage message, ReadOnlyMemory<byte> frame);

    /// <summary>The session ended.</summary>
    void Ended();
}

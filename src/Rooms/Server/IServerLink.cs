namespace MahjongTable.Rooms.Server;

/// <summary>The server's side of one client connection, as a transport gives it to the room host.</summary>
public interface IServerLink
{
    /// <summary>
    /// Queues a frame for the client, in order; never blocks. A link that keeps the frame beyond the call
    /// holds it (<see cref="OutFrame.Hold"/>) and releases it once written or dropped; one that queues
    /// it charges it to <see cref="Backlog.Current"/>.
    /// </summary>
    void Send(OutFrame frame);

    /// <summary>Closes the connection once the frames queued so far are out.</summary>
    void Close();

    /// <summary>Cuts the client off if a frame has waited for it longer than the host's bound; the host's tick asks.</summary>
    void CheckReading()
    {
    }
}

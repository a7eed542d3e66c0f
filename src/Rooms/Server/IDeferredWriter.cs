namespace MahjongTable.Rooms.Server;

/// <summary>A link whose writer can be started later than the frame that needs it was queued.</summary>
public interface IDeferredWriter
{
    /// <summary>Writes what is queued; called once for each time <see cref="WritesAfterLock.TryDefer"/> took the link.</summary>
    void StartWriting();
}

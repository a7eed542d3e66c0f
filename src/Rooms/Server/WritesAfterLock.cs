namespace MahjongTable.Rooms.Server;

/// <summary>
/// Socket writes that links would start while the host handles a frame, under a room's lock or the
/// directory's, wait until the handling is over, on the same thread. The room's order is fixed when a
/// frame is queued, so it holds; and the room's other players are not held up for the system calls of
/// every delivery.
/// </summary>
public static class WritesAfterLock
{
    [ThreadStatic] static List<IDeferredWriter>? _deferred;
    [ThreadStatic] static int _depth;

    /// <summary>
    /// Whether the writer is to start at the end of the stretch rather than now: true while the calling
    /// thread handles a frame. The link meanwhile counts as writing, so that nobody else starts it.
    /// </summary>
    public static bool TryDefer(IDeferredWriter writer)
    {
        if (_depth == 0) return false;
        (_deferred ??= new()).Add(writer);
        return true;
    }

    /// <summary>Opens a stretch whose writes wait for its end; stretches may nest, the outermost one starts the writers.</summary>
    internal static Stretch Begin()
    {
        _depth++;
        return new Stretch();
    }

    internal readonly ref struct Stretch
    {
        public void Dispose()
        {
            if (--_depth > 0 || _deferred is not { Count: > 0 } deferred) return;
            foreach (var writer in deferred)
                writer.StartWriting();
            deferred.Clear();
        }
    }
}

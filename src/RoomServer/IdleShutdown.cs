using MahjongTable.Rooms.Server;

namespace MahjongTable.RoomServer;

/// <summary>
/// Ends a server that nobody uses: once no request and no player session has been open for the idle
/// time, the app stops. A player's session is counted by the room host, since its connection leaves
/// the HTTP layer at the upgrade. The apps of this machine ask /health every few seconds while they run, so the
/// server they share stays up while any of them does, or while any player is still connected.
/// </summary>
public sealed class IdleShutdown
{
    static readonly TimeSpan CheckInterval = TimeSpan.FromMilliseconds(500);

    readonly TimeProvider _time;
    readonly TimeSpan _idle;
    readonly RoomHost _host;
    int _open;
    long _lastActivity;

    IdleShutdown(TimeProvider time, TimeSpan idle, RoomHost host)
    {
        _time = time;
        _idle = idle;
        _host = host;
        _lastActivity = time.GetTimestamp();
    }

    /// <summary>Counts the app's requests and the host's sessions, and stops the app once it has been idle.</summary>
    public static void Attach(WebApplication app, TimeSpan idle, TimeProvider time)
    {
        var watch = new IdleShutdown(time, idle, app.Services.GetRequiredService<RoomHost>());
        app.Use(async (context, next) =>
        {
            watch.Begin();
            try
            {
                await next(context);
            }
            finally
            {
                watch.End();
            }
        });
        app.Lifetime.ApplicationStarted.Register(() => _ = watch.StopWhenIdleAsync(app.Lifetime));
    }

    void Begin()
    {
        Interlocked.Increment(ref _open);
        Interlocked.Exchange(ref _lastActivity, _time.GetTimestamp());
    }

    void End()
    {
        Interlocked.Exchange(ref _lastActivity, _time.GetTimestamp());
        Interlocked.Decrement(ref _open);
    }

    bool IsIdle => Volatile.Read(ref _open) == 0 && _time.GetElapsedTime(Interlocked.Read(ref _lastActivity)) >= _idle;

    async Task StopWhenIdleAsync(IHostApplicationLifetime lifetime)
    {
        using var timer = new PeriodicTimer(CheckInterval, _time);
        try
        {
            while (await timer.WaitForNextTickAsync(lifetime.ApplicationStopping).ConfigureAwait(false))
            {
                if (_host.SessionCount > 0) Interlocked.Exchange(ref _lastActivity, _time.GetTimestamp());
                if (!IsIdle) continue;
                lifetime.StopApplication();
                return;
            }
        }
        catch (OperationCanceledException)
        {
            // The server is stopping for another reason.
        }
    }
}

using MahjongTable.Rooms.Server;

namespace MahjongTable.RoomServer;

/// <summary>Lets the room host expire seats and drop silent clients four times a second.</summary>
sealed class HostTicker(RoomHost host) : BackgroundService
{
    static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(250);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(Interval);
        while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false))
            host.Tick();
    }
}

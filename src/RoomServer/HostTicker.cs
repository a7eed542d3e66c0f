using MahjongTable.Rooms.Server;

namespace MahjongTable.RoomServer;

/// <summary>Lets the room host expire seats and drop silent clients four times a second, and gives memory back after big endings.</summary>
sealed class HostTicker(RoomHost host) : BackgroundService
{
    static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(250);

    /// <summary>
    /// A collection that also hands the freed memory back to the system. An idle server allocates too
    /// little to collect by itself, so without it a flood that ended would stay resident.
    /// </summary>
    static void Collect() => GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(Interval);
        while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false))
        {
            host.Tick();
            if (host.TakeReleasedMemory()) Collect();
        }
    }
}

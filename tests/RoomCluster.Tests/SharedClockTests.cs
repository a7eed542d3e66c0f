using MahjongTable.Rooms.InMemory;
using MahjongTable.Rooms.Server;

namespace MahjongTable.RoomCluster.Tests;

/// <summary>Nodes started at different times stamp alike, so a player's clock estimate holds whichever node answers.</summary>
public sealed class SharedClockTests
{
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 90_000)]
    public void Hosts_started_a_minute_and_a_half_apart_read_the_same_server_time_only_on_the_shared_clock(bool shared, int apartMs)
    {
        var time = new ManualTimeProvider();
        var early = new RoomHost(time: time, sharedClock: shared);
        time.Advance(TimeSpan.FromMilliseconds(90_000));
        var late = new RoomHost(time: time, sharedClock: shared);
        time.Advance(TimeSpan.FromMilliseconds(250));

        Assert.Equal(apartMs, early.ServerTime - late.ServerTime);
    }
}

using MahjongTable.Rooms.Protocol;
using MahjongTable.Rooms.Server;
using MahjongTable.Rooms.Tests.Support;

namespace MahjongTable.RoomCluster.Tests;

/// <summary>
/// The servers send no pings of their own, so a gateway finds a silent connection only by its idle
/// time-out, as the single server does; the clients' pings keep the live ones.
/// </summary>
[Collection(ClusterCollection.NAME)]
public sealed class QuietClientTests
{
    /// <summary>Above the clients' ping interval (2 s), so that a pinging client is never silent this long.</summary>
    const int IDLE_TIMEOUT_MS = 4000;

    [Fact(Timeout = 90_000)]
    public async Task A_silent_player_is_dropped_by_its_gateway_with_the_cause_and_its_table_told_while_a_pinging_one_stays()
    {
        await using var rig = await ClusterRig.StartAsync(silos: 1,
            new RoomServerSettings { IdleTimeoutMs = IDLE_TIMEOUT_MS });
        var host = await rig.CreateAsync("host", 1, "501");
        await using var silent = await RawSocket.ConnectAsync(rig.Endpoints[0]);
        await silent.SendAsync(new Hello(ProtocolVersion.CURRENT, "silent"));
        await silent.SendAsync(new JoinRoom("501", new Dictionary<string, object?>(), 0, []));
        await silent.ReadAsync<Joined>();

        var heard = silent.ReadUntilClosedAsync();
        await rig.UntilAsync(() => heard.IsCompleted && host.Saw("player left 2 inactive"), "the silent player dropped and its table told");
        Assert.Equal(DisconnectCause.ClientTimeout, Assert.IsType<Disconnecting>((await heard)[^1]).Cause);
        Assert.Equal(0, rig.GatewayHost(0).SessionCount);

        await rig.SettleAsync(IDLE_TIMEOUT_MS + 1000);
        Assert.Null(host.LastCause);
        Assert.Equal(1, rig.GatewayHost(1).SessionCount);
    }
}

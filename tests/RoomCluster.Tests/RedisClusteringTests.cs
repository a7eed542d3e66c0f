/*
 * Starts a Redis server and a cluster that uses it, then takes one table through a round of calls,
 * a drop and a rejoin. The calls are compared by sender only, since each player makes just one.
 * The rejoin uses a new client that is given the dropped player's ticket.
 */
using MahjongTable.Bench.Load;
using MahjongTable.Rooms.Client;
using MahjongTable.Rooms.Protocol;

namespace MahjongTable.RoomCluster.Tests;

/// <summary>The cluster as a deployment runs it: its own silos and gateways, meeting in Redis.</summary>
[Collection(ClusterCollection.NAME)]
public sealed class RedisClusteringTests
{
    [Fact(Timeout = 120_000)]
    public async Task Silos_and_gateways_that_meet_in_redis_serve_one_room_in_one_order_and_a_rejoin_over_the_other_gateway()
    {
        // Declared before the rig and so disposed after it: the cluster still has its Redis while
        // it shuts down.
        using var redis = new LocalRedis(port: ClusterRig.FreePort());
        await using var rig = await ClusterRig.StartOnRedisAsync(redis.ConnectionString);
        var players = await rig.TableAsync("501");
        foreach (var player in players)
            player.Client.Call(7, "deal", CallTarget.AllViaServer, [player.Client.LocalActor]);
        await rig.UntilAsync(() => players.All(p => p.Calls.Count == 4), "every call everywhere");
        Assert.All(players, p => Assert.Equal(players[0].Calls.Select(c => c.Sender), p.Calls.Select(c => c.Sender)));

        var ticket = players[1].Client.Ticket!;
        players[1].Client.Dispose();
        // Waiting here makes the rejoin a return to an inactive seat, not the replacement of a
        // live connection.
        await rig.UntilAsync(() => players[0].Saw("player left 2 inactive"), "the drop seen");
        var back = await rig.ConnectAsync("back", 0);
        back.Client.RememberTicket(ticket);
        back.Client.RejoinRoom("501");
        await rig.UntilAsync(() => back.Client.State == ClientState.InRoom, "back over the other gateway");
        Assert.Equal(2, back.Client.LocalActor);
    }
}

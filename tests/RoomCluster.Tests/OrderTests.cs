/*
 * Lets the four clients of a table call in turn without waiting for one another, then turns each
 * client's record into one string and compares the strings; the clients are dropped at the end
 * because the cluster stays up for other tests.
 */
using MahjongTable.Rooms.Protocol;
using MahjongTable.Rooms.Tests.Support;

namespace MahjongTable.RoomCluster.Tests;

/// <summary>A room whose players are spread over two gateways behaves as one room in one process.</summary>
[Collection(ClusterCollection.NAME)]
public sealed class OrderTests(SharedCluster shared)
{
    readonly ClusterRig _rig = shared.Rig;

    [Fact(Timeout = 60_000)]
    public async Task Four_players_on_two_gateways_see_every_call_in_one_order()
    {
        var players = await _rig.TableAsync("101");
        const int callsEach = 25;
        for (var n = 0; n < callsEach; n++)
            foreach (var player in players)
                player.Client.Call(ViewIdOf(player), "step", CallTarget.AllViaServer, [n]);
        await _rig.UntilAsync(() => players.All(p => p.Calls.Count == 4 * callsEach), "every call everywhere");

        // Call 7 of actor 2 becomes "2:7", so two calls swapped at one player make its string
        // differ.
        var orders = players.Select(p => string.Join(";", p.Calls.Select(c => $"{c.Sender}:{c.Args[0]}"))).ToArray();
        Assert.All(orders, order => Assert.Equal(orders[0], order));
        _rig.DropClients();
    }

    static int ViewIdOf(ClientRecorder player) => player.Client.LocalActor * 1000 + 1;
}

using MahjongTable.Rooms.Client;
using MahjongTable.Rooms.Protocol;
using MahjongTable.Rooms.Tests.Support;
using Orleans.Runtime;

namespace MahjongTable.RoomCluster.Tests;

/// <summary>A node that fails takes its rooms with it, and nothing else.</summary>
[Collection(ClusterCollection.NAME)]
public sealed class NodeFailureTests
{
    [Fact(Timeout = 120_000)]
    public async Task The_players_of_a_failed_node_are_told_and_find_their_table_gone_while_the_tables_of_every_other_node_play_on()
    {
        await using var rig = await ClusterRig.StartAsync(silos: 3);
        var doomedNode = rig.Cluster.SecondarySilos[0];
        var silos = rig.Cluster.Silos.Select(s => s.SiloAddress).ToArray();
        var tables = new Dictionary<string, ClientRecorder[]>();
        var nodes = new Dictionary<string, SiloAddress?>();
        // Tables until every node holds one, so that the failure has rooms to take and rooms on each other node to spare.
        // The runtime places a new room by the nodes' load, which on an idle test cluster favours one node
        // strongly (22 of 24 rooms once), so the bound is generous; the loop ends as soon as all hold one.
        for (var n = 0; n < 200 && !silos.All(nodes.ContainsValue); n++)
        {
            var room = (401 + n).ToString();
            var host = await rig.CreateAsync(room + "-a", 0, room);
            tables[room] = [host, await rig.JoinAsync(room + "-b", 1, room)];
            nodes[room] = await rig.NodeOf(room);
        }
        Assert.All(silos, silo => Assert.Contains(silo, nodes.Values));
        var lost = tables.Where(t => OnDoomedNode(t.Key)).SelectMany(t => t.Value).ToArray();
        var spared = tables.Where(t => !OnDoomedNode(t.Key)).ToArray();

        await rig.Cluster.KillSiloAsync(doomedNode);

        await rig.UntilAsync(() => lost.All(p => p.LastCause != null), "every player of the failed node told");
        Assert.All(lost, p => Assert.Equal(DisconnectCause.ServerShutdown, p.LastCause));
        foreach (var player in lost)
            Assert.True(player.Client.ReconnectAndRejoin());
        await rig.UntilAsync(() => lost.All(p => p.Saw("join failed RoomNotFound")), "every rejoin finds the table gone");

        foreach (var (room, players) in spared)
        {
            players[1].Client.Call(7, "still-here", CallTarget.AllViaServer, []);
            await rig.UntilAsync(() => players.All(p => p.Calls.Any(c => c.Method == "still-here")), $"table {room} plays on");
            Assert.All(players, p => Assert.Null(p.LastCause));
            Assert.Equal(nodes[room], await rig.NodeOf(room));
        }
        return;

        bool OnDoomedNode(string room) => nodes[room] == doomedNode.SiloAddress;
    }
}

using MahjongTable.Rooms.Client;
using MahjongTable.Rooms.Protocol;
using MahjongTable.Rooms.Tests.Support;
using Orleans.Runtime;

namespace MahjongTable.RoomCluster.Tests;

/// <summary>A node that fails takes its rooms with it, and nothing else; their players can make them again.</summary>
[Collection(ClusterCollection.NAME)]
public sealed class NodeFailureTests
{
    [Fact(Timeout = 120_000)]
    public async Task The_players_of_a_failed_node_are_told_find_their_table_gone_and_make_it_again_while_the_tables_of_every_other_node_play_on()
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

        // The players of a lost table make its room again under its code, on a node that lives: the first
        // creates it, the other finds its seat gone from the new room and joins it, and they play there.
        foreach (var (room, players) in tables.Where(t => OnDoomedNode(t.Key)))
        {
            Assert.True(players[0].Client.CreateRoom(room, MemoryRig.Table()));
            await rig.UntilAsync(() => players[0].Client.State == ClientState.InRoom, $"table {room} made again");
            Assert.True(players[1].Client.RejoinRoom(room));
            await rig.UntilAsync(() => players[1].Saw("join failed RejoinRefused"), $"the old seat at {room} gone");
            Assert.True(players[1].Client.JoinRoom(room));
            await rig.UntilAsync(() => players[1].Client.State == ClientState.InRoom, $"the other player back at {room}");
            players[1].Client.Call(7, "made-again", CallTarget.AllViaServer, []);
            await rig.UntilAsync(() => players[0].Calls.Any(c => c.Method == "made-again"), $"table {room} plays again");
            Assert.NotEqual(doomedNode.SiloAddress, await rig.NodeOf(room));
        }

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

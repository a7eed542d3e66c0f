using MahjongTable.Rooms.Client;
using MahjongTable.Rooms.Protocol;
using MahjongTable.Rooms.Tests.Support;

namespace MahjongTable.RoomCluster.Tests;

/// <summary>A node that fails takes its rooms with it, and nothing else.</summary>
[Collection(ClusterCollection.NAME)]
public sealed class NodeFailureTests
{
    [Fact(Timeout = 120_000)]
    public async Task The_players_of_a_failed_node_are_told_and_find_their_table_gone_while_other_tables_play_on()
    {
        await using var rig = await ClusterRig.StartAsync(silos: 3, basePort: 48740, webPort: 48620);
        var doomedNode = rig.Cluster.SecondarySilos[0];
        var tables = new Dictionary<string, ClientRecorder[]>();
        for (var n = 0; n < 12 && (!tables.Keys.Any(OnDoomedNode) || tables.Keys.All(OnDoomedNode)); n++)
        {
            var room = (401 + n).ToString();
            var host = await rig.CreateAsync(room + "-a", 0, room);
            tables[room] = [host, await rig.JoinAsync(room + "-b", 1, room)];
        }
        Assert.Contains(tables.Keys, OnDoomedNode);
        var lost = tables.Where(t => OnDoomedNode(t.Key)).SelectMany(t => t.Value).ToArray();
        var (survivor, spared) = tables.First(t => !OnDoomedNode(t.Key));

        await rig.Cluster.KillSiloAsync(doomedNode);

        await rig.UntilAsync(() => lost.All(p => p.LastCause != null), "every player of the failed node told");
        Assert.All(lost, p => Assert.Equal(DisconnectCause.ServerShutdown, p.LastCause));
        foreach (var player in lost)
            Assert.True(player.Client.ReconnectAndRejoin());
        await rig.UntilAsync(() => lost.All(p => p.Saw("join failed RoomNotFound")), "every rejoin finds the table gone");

        spared[1].Client.Call(7, "still-here", CallTarget.AllViaServer, []);
        await rig.UntilAsync(() => spared.All(p => p.Calls.Any(c => c.Method == "still-here")), $"table {survivor} plays on");
        Assert.All(spared, p => Assert.Null(p.LastCause));
        return;

        bool OnDoomedNode(string room) => rig.NodeOf(room).AsTask().Result == doomedNode.SiloAddress;
    }
}

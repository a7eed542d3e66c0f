using MahjongTable.Rooms.Protocol;
using MahjongTable.Rooms.Tests.Support;

namespace MahjongTable.RoomCluster.Tests;

/// <summary>A gateway ends the session of a client that sends a WebSocket frame no client sends, at once and at next to no cost, as the single server does.</summary>
[Collection(ClusterCollection.NAME)]
public sealed class ForeignFrameTests(SharedCluster shared)
{
    readonly ClusterRig _rig = shared.Rig;

    /// <summary>
    /// The gateway once spun a full core for two seconds on each text frame. The cluster's nodes run in
    /// this process and the cluster tests one after another, so its CPU time is the gateway's work and
    /// the nodes' little background.
    /// </summary>
    [Fact(Timeout = 120_000)]
    public async Task Frames_no_client_sends_cost_the_gateway_next_to_nothing()
    {
        var costs = new Dictionary<string, TimeSpan>();
        foreach (var name in ForeignFrames.Names)
            costs[name] = await ForeignFrames.CpuOfAsync(_rig.Endpoints[0], name, 3,
                socket => socket.SendAsync(new Hello(ProtocolVersion.CURRENT, "hostile")));
        var tooDear = costs.Where(c => c.Value > TimeSpan.FromSeconds(1)).Select(c => $"{c.Key}: {c.Value.TotalSeconds:F2} s").ToList();
        Assert.True(tooDear.Count == 0, string.Join("; ", tooDear));
    }

    [Theory(Timeout = 60_000)]
    [InlineData("text", "602")]
    [InlineData("continuation of nothing", "603")]
    public async Task A_foreign_frame_takes_its_sender_out_of_its_table_which_goes_on(string frame, string room)
    {
        var host = await _rig.CreateAsync("host", 0, room);
        var other = await _rig.JoinAsync("other", 1, room);
        await using var hostile = await WireSocket.ConnectAsync(_rig.Endpoints[0]);
        await hostile.SendAsync(new Hello(ProtocolVersion.CURRENT, "hostile"));
        await hostile.SendAsync(new JoinRoom(room, new Dictionary<string, object?>(), 0, []));
        await _rig.UntilAsync(() => host.Saw("entered 3"), "the hostile client seated");

        await ForeignFrames.SendAsync(hostile, frame);
        await hostile.ReadUntilClosedAsync();
        // Gone for good, as a player the single server cut off for breaking a bound.
        await _rig.UntilAsync(() => !host.Client.Room!.Players.ContainsKey(3) && !other.Client.Room!.Players.ContainsKey(3), "the table sees it go");
        host.Client.Call(1, "StillHere", CallTarget.AllViaServer, []);
        await _rig.UntilAsync(() => other.Calls.Any(c => c.Method == "StillHere"), "the table still plays");
        Assert.Null(host.LastCause);
        Assert.Null(other.LastCause);
        _rig.DropClients();
    }
}

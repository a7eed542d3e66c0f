using MahjongTable.Rooms.Protocol;
using MahjongTable.Rooms.Server;
using MahjongTable.Rooms.Tests.Support;

namespace MahjongTable.RoomCluster.Tests;

/// <summary>What is sent again after a failure in transit is taken once: a batch by each connection, a frame by the room.</summary>
[Collection(ClusterCollection.NAME)]
public sealed class RedeliveryTests(SharedCluster shared)
{
    [Fact]
    public async Task A_repeated_batch_is_dropped_and_a_new_activation_starts_its_own_count()
    {
        var gateway = new ClusterGateway(shared.Rig.Cluster.Client);
        var host = new RoomHost(router: gateway);
        var (first, second) = (new RecordingLink(), new RecordingLink());
        host.Accept(first);
        host.Accept(second);
        var (activation, next) = (Guid.NewGuid(), Guid.NewGuid());

        var cases = new (Guid Activation, long Batch, int[] To, int Scene)[]
        {
            (activation, 1, [1, 2], 1),
            (activation, 1, [1, 2], 2),
            (activation, 2, [2], 3),
            (activation, 2, [2], 4),
            (activation, 3, [1], 5),
            (next, 1, [1, 2], 6),
        };
        foreach (var (from, batch, to, scene) in cases)
            await gateway.Deliver(from, batch, to.Select(c => new OutgoingFrame(c, MessageCodec.Encode(new SceneChanged(scene.ToString())))).ToArray());

        Assert.Equal(["1", "5", "6"], first.Received.OfType<SceneChanged>().Select(s => s.Scene));
        Assert.Equal(["1", "3", "6"], second.Received.OfType<SceneChanged>().Select(s => s.Scene));
        host.Shutdown();
    }

    [Fact(Timeout = 30_000)]
    public async Task A_frame_the_gateway_sends_again_is_relayed_once()
    {
        var gateway = new ClusterGateway(shared.Rig.Cluster.Client);
        var host = new RoomHost(router: gateway);
        var link = new RecordingLink();
        host.Accept(link);
        var key = new ConnectionKey(gateway.Id, 1);
        var room = shared.Rig.Cluster.Client.GetGrain<IRoomGrain>("601");
        var create = MessageCodec.Encode(new CreateRoom("601", MemoryRig.Table(), new Dictionary<string, object?>()));
        var call = MessageCodec.Encode(new Call(7, "once", CallTarget.AllViaServer, []));

        Assert.Equal(RoomAnswer.InRoom, await room.Enter(key, gateway.Self, "a", 1, create));
        Assert.Equal(RoomAnswer.InRoom, await room.Enter(key, gateway.Self, "a", 1, create));
        for (var repeat = 0; repeat < 3; repeat++)
            Assert.Equal(RoomAnswer.InRoom, await room.Receive(key, 2, call));
        Assert.Equal(RoomAnswer.InRoom, await room.Watch(key));

        var deadline = DateTime.UtcNow + ClusterRig.Timeout;
        while (!link.Received.OfType<CallReceived>().Any() && DateTime.UtcNow < deadline) await Task.Delay(10);
        await Task.Delay(200);
        Assert.Single(link.Received.OfType<Joined>());
        Assert.Single(link.Received.OfType<CallReceived>());
        await room.Ended(key, brokeABound: false);
        host.Shutdown();
    }
}

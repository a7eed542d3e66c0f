/*
 * Plays both ends of the resending between a gateway and a room. The first test hands numbered
 * frames to ClusterGateway.Deliver and looks at what two local links receive; the other two call
 * the room grain themselves through Enter, Receive, Watch and Ended. Numbers run per connection
 * and direction, and the last number a caller passes back acknowledges the room's frames up to it.
 * The cluster is shared with other tests, so the room tests take room names of their own and end
 * their connections.
 */
using MahjongTable.Rooms.Protocol;
using MahjongTable.Rooms.Server;
using MahjongTable.Rooms.Tests.Support;

namespace MahjongTable.RoomCluster.Tests;

/// <summary>
/// What is sent again after a failure in transit is taken once: a frame from the room by its connection,
/// in the room's order however the frames arrive, and a frame from a connection by the room.
/// </summary>
[Collection(ClusterCollection.NAME)]
public sealed class RedeliveryTests(SharedCluster shared)
{
    [Fact]
    public async Task Frames_from_the_room_are_passed_on_once_each_in_the_order_of_their_numbers()
    {
        // The host numbers its links in the order it accepts them, so first is connection 1 and
        // second is connection 2 in the frames below.
        var gateway = new ClusterGateway(shared.Rig.Cluster.Client);
        var host = new RoomHost(router: gateway);
        var (first, second) = (new RecordingLink(), new RecordingLink());
        host.Accept(first);
        host.Accept(second);

        // (connection, number) as they arrive: repeated, overtaken, and one batch for both connections.
        var arrivals = new (int Connection, long Number)[][]
        {
            [(1, 1), (2, 2)],
            [(1, 1), (1, 3)],
            [(2, 1), (1, 2)],
            [(2, 3), (2, 2), (1, 4)],
            [(1, 4), (2, 4)],
        };
        // For connection 1: 1 passes, the repeated 1 is dropped, 3 is held until 2 arrives and
        // then follows it, 4 passes and its repeat is dropped. Connection 2 starts with 2, which
        // is held until 1 comes.
        foreach (var batch in arrivals)
            await gateway.Deliver(batch.Select(a => new OutgoingFrame(a.Connection, a.Number, Scene(a.Connection, a.Number))).ToArray());

        // Comparing whole lists catches a lost, doubled or misplaced frame at once.
        Assert.Equal(["1.1", "1.2", "1.3", "1.4"], first.Received.OfType<SceneChanged>().Select(s => s.Scene));
        Assert.Equal(["2.1", "2.2", "2.3", "2.4"], second.Received.OfType<SceneChanged>().Select(s => s.Scene));

        // The room's close waits for the frames it follows.
        await gateway.Deliver([new OutgoingFrame(1, 6, null)]);
        Assert.False(first.IsClosed);
        // Frame 5 fills the gap before 6, whose null body is the close, so both take effect within
        // this one delivery and 5 goes first.
        await gateway.Deliver([new OutgoingFrame(1, 5, Scene(1, 5))]);
        Assert.True(first.IsClosed);
        Assert.Equal("1.5", first.Received.OfType<SceneChanged>().Last().Scene);
        host.Shutdown();
    }

    static byte[] Scene(int connection, long number) => MessageCodec.Encode(new SceneChanged($"{connection}.{number}"));

    [Fact(Timeout = 30_000)]
    public async Task A_frame_the_gateway_sends_again_is_relayed_once_and_its_reply_brings_again_what_is_unacknowledged()
    {
        var gateway = new ClusterGateway(shared.Rig.Cluster.Client);
        var key = new ConnectionKey(gateway.Id, 1);
        var room = shared.Rig.Cluster.Client.GetGrain<IRoomGrain>("601");
        var create = MessageCodec.Encode(new CreateRoom("601", MemoryRig.Table(), new Dictionary<string, object?>()));
        var call = MessageCodec.Encode(new Call(7, "once", CallTarget.AllViaServer, []));

        // The room numbers its frames from the 10 given here: three frames would be 10, 11 and 12.
        var entered = await room.Enter(key, gateway.Self, "a", 1, 10, create);
        Assert.Equal(RoomAnswer.InRoom, entered.Answer);
        Assert.Contains(entered.Frames, frame => Decode(frame) is Joined);
        Assert.Equal(Enumerable.Range(10, entered.Frames.Length).Select(n => (long)n), Numbers(entered));
        // The same Enter again must bring the same frames, not a refusal because room 601 now
        // exists.
        Assert.Equal(Numbers(entered), Numbers(await room.Enter(key, gateway.Self, "a", 1, 10, create)));

        var lastJoined = entered.LastSent;
        var relayed = await room.Receive(key, 2, lastJoined, call);
        var callFrame = Assert.Single(relayed.Frames);
        Assert.IsType<CallReceived>(Decode(callFrame));
        Assert.Equal(lastJoined + 1, callFrame.Number);
        // Call number 2 comes again with the old acknowledgement. A second relay would show as a
        // further frame number beside the first.
        for (var repeat = 0; repeat < 2; repeat++)
            Assert.Equal([callFrame.Number], Numbers(await room.Receive(key, 2, lastJoined, call)));
        // Once the acknowledgement covers the relayed frame, neither a repeated Receive nor a
        // Watch has anything left to bring.
        Assert.Empty((await room.Receive(key, 2, callFrame.Number, call)).Frames);
        Assert.Empty((await room.Watch(key, callFrame.Number)).Frames);
        await room.Ended(key, brokeABound: false);
    }

    [Fact(Timeout = 30_000)]
    public async Task What_a_gateway_leaves_unacknowledged_is_sent_again_until_it_is_acknowledged()
    {
        var client = shared.Rig.Cluster.Client;
        var (quiet, other) = (new RecordingGateway(), new RecordingGateway());
        // Both connections are number 1; the gateway's id is what keeps their keys apart.
        var (quietKey, otherKey) = (new ConnectionKey(Guid.NewGuid(), 1), new ConnectionKey(Guid.NewGuid(), 1));
        var room = client.GetGrain<IRoomGrain>("602");
        var created = await room.Enter(quietKey, client.CreateObjectReference<IRoomGateway>(quiet), "a", 1, 1,
            MessageCodec.Encode(new CreateRoom("602", MemoryRig.Table(), new Dictionary<string, object?>())));
        await room.Enter(otherKey, client.CreateObjectReference<IRoomGateway>(other), "b", 1, 1,
            MessageCodec.Encode(new JoinRoom("602", new Dictionary<string, object?>(), 0, [])));

        // The other player's arrival reaches the quiet gateway in a delivery, which it never acknowledges.
        var arrival = created.LastSent + 1;
        // Two copies mean the first delivery and at least one resend.
        await Until(() => quiet.Copies(arrival) >= 2, "the arrival sent again");
        Assert.IsType<PlayerEntered>(Decode(quiet.Frames.First(f => f.Number == arrival)));

        await room.Watch(quietKey, quiet.Frames.Max(f => f.Number));
        var copies = quiet.Copies(arrival);
        // Two resend intervals give an unwanted resend time to show before the counts are
        // compared.
        await Task.Delay(GatewayLink.SendAgainAfter * 2);
        Assert.Equal(copies, quiet.Copies(arrival));
        await room.Ended(quietKey, brokeABound: false);
        await room.Ended(otherKey, brokeABound: false);
    }

    static IEnumerable<long> Numbers(RoomReply reply) => reply.Frames.Select(f => f.Number);

    static IServerMessage Decode(OutgoingFrame frame)
    {
        // Only for frames with a body: a close carries null.
        Assert.True(MessageCodec.TryDecodeServer(frame.Frame!, out var message, out var error), error);
        return message;
    }

    /// <summary>
    /// Tests the condition before the deadline, so one that already holds returns without a wait.
    /// </summary>
    static async Task Until(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + ClusterRig.Timeout;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) Assert.Fail("timed out waiting for " + what);
            await Task.Delay(20);
        }
    }

    /// <summary>A gateway that only records what the rooms deliver to it.</summary>
    sealed class RecordingGateway : IRoomGateway
    {
        readonly List<OutgoingFrame> _frames = new();

        public IReadOnlyList<OutgoingFrame> Frames
        {
            // Deliveries may arrive while the test reads, so readers get a copy taken under the
            // lock.
            get { lock (_frames) return _frames.ToList(); }
        }

        public int Copies(long number) => Frames.Count(f => f.Number == number);

        /// <summary>
        /// Completing the task does not acknowledge the frames; the room goes on resending until a
        /// Watch or Receive names their numbers.
        /// </summary>
        public Task Deliver(OutgoingFrame[] frames)
        {
            lock (_frames) _frames.AddRange(frames);
            return Task.CompletedTask;
        }
    }
}

/*
 * Forces a session to end in the middle of its own room request and checks that no seat or room
 * results. The host runs on a clock that can fire one action at its next reading; the test arms it
 * with a timeout of the session and then delivers the request, so the interleaving is the same on
 * each run without threads or delays.
 */
using MahjongTable.Rooms.Protocol;
using MahjongTable.Rooms.Server;
using MahjongTable.Rooms.Tests.Support;

namespace MahjongTable.Rooms.Tests.Service;

/// <summary>A session that ends while its room request is being handled, in a forced order.</summary>
public sealed class HostRaceTests
{
    /// <summary>Real time, with a hook that runs once at the next reading of the clock.</summary>
    sealed class InterleavingTime : TimeProvider
    {
        Action? _atNextReading;

        public void AtNextReading(Action action) => _atNextReading = action;

        public override long GetTimestamp()
        {
            // The exchange empties the field before the action runs, so a reading of the clock
            // from within the action finds nothing and cannot run it again.
            Interlocked.Exchange(ref _atNextReading, null)?.Invoke();
            return base.GetTimestamp();
        }
    }

    static readonly Dictionary<string, object?> NoProperties = new();

    [Theory]
    [InlineData("create")]
    [InlineData("join")]
    [InlineData("join with a held seat")]
    [InlineData("rejoin")]
    public void A_session_timed_out_after_taking_in_its_request_is_never_seated(string request)
    {
        var time = new InterleavingTime();
        var host = new RoomHost(new RoomServerSettings(), time);
        var (master, masterLink) = RecordingLink.Connect(host, "a");
        byte[] token = [];
        // b enters as actor 2 and leaves as inactive, which leaves a held seat and its token for
        // the later cases to claim.
        if (request != "create")
        {
            master.Receive(MessageCodec.Encode(new CreateRoom("1234", MemoryRig.Table(), NoProperties)));
            var (b, bLink) = RecordingLink.Connect(host, "b");
            b.Receive(MessageCodec.Encode(new JoinRoom("1234", NoProperties, 0, [])));
            token = bLink.Received.OfType<Joined>().Single().Token;
            b.Receive(MessageCodec.Encode(new LeaveRoom(BecomeInactive: true)));
        }
        // Taken after b's first visit, so only an entry by the late session could change the
        // count.
        var entered = masterLink.Received.Count(m => m is PlayerEntered);
        var (late, _) = RecordingLink.Connect(host, "b");
        var frame = request switch
        {
            "create" => MessageCodec.Encode(new CreateRoom("5678", MemoryRig.Table(), NoProperties)),
            "join" => MessageCodec.Encode(new JoinRoom("1234", NoProperties, 0, [])),
            "join with a held seat" => MessageCodec.Encode(new JoinRoom("1234", NoProperties, 2, token)),
            _ => MessageCodec.Encode(new RejoinRoom("1234", 2, token)),
        };

        // The ticker times the session out after it has taken the frame in and before the host seats it.
        time.AtNextReading(() => late.Refuse(DisconnectCause.ClientTimeout, "nothing heard from the client"));
        // The hook was armed after the connection was made, so clock readings during connecting
        // could not use it up.
        late.Receive(frame);

        Assert.True(late.IsClosed);
        Assert.Equal(request == "create" ? 0 : 1, host.RoomCount);
        Assert.Equal(entered, masterLink.Received.Count(m => m is PlayerEntered));
        // With the master gone for good the room must vanish, although b's inactive seat was still
        // held; a wrongly seated session would keep it alive.
        master.Receive(MessageCodec.Encode(new LeaveRoom(BecomeInactive: false)));
        Assert.Equal(0, host.RoomCount);
    }
}

/*
 * Fills a room to its limits through an in-memory host and measures what the next joiner is sent.
 * A filler client repeats one kind of message until the server disconnects it for exceeding a
 * limit, and then a fresh client joins. The queue limits are set beforehand to the catch-up maxima
 * that the settings compute, so the measured frames and bytes are held against exactly those
 * figures.
 */
using System.Numerics;
using MahjongTable.Rooms.InMemory;
using MahjongTable.Rooms.Protocol;
using MahjongTable.Rooms.Server;
using MahjongTable.Rooms.Tests.Support;

namespace MahjongTable.Rooms.Tests.Service;

/// <summary>A room filled to its bounds, however it is filled, sends a joiner no more than the smallest queue the server allows.</summary>
public sealed class CatchUpBoundTests
{
    static readonly Dictionary<string, object?> NoProperties = new();

    public static TheoryData<string, int> Fillings => new()
    {
        { "tiny cached calls", 256 * 1024 },
        { "tiny cached calls", 4 * 1024 * 1024 },
        { "large cached calls", 256 * 1024 },
        { "objects that changed hands and moved", 256 * 1024 },
        { "scene objects taken and moved", 256 * 1024 },
    };

    [Theory]
    [MemberData(nameof(Fillings))]
    public void A_full_room_catches_a_joiner_up_within_the_smallest_queue_allowed(string filling, int cacheBytes)
    {
        // The large burst keeps the rate limit from ending the filling first; the filler has to
        // fall to a room limit instead.
        var settings = new RoomServerSettings { MaxCacheBytesPerRoom = cacheBytes, MessageBurst = 1_000_000 };
        settings.MaxQueuedFrames = settings.CatchUpFramesAtMost;
        settings.MaxQueuedBytes = (int)settings.CatchUpBytesAtMost;
        var host = new RoomHost(settings, new ManualTimeProvider());
        var (master, _) = RecordingLink.Connect(host, "master");
        master.Receive(MessageCodec.Encode(new CreateRoom("1234", MemoryRig.Table(), new Dictionary<string, object?>
        {
            ["padding"] = new string('x', 3000),
        })));
        // The euro sign takes three bytes in UTF-8, so a nickname at the length limit is also long
        // in bytes.
        var (filler, fillerLink) = RecordingLink.Connect(host, new string('€', settings.MaxNicknameLength));
        filler.Receive(MessageCodec.Encode(new JoinRoom("1234", NoProperties, 0, [])));

        // There is no bound on the rounds: the loop ends only because the server closes the
        // filler's link.
        for (var i = 0; !fillerLink.IsClosed; i++)
            foreach (var message in Filling(filling, i))
                filler.Receive(MessageCodec.Encode(message));
        Assert.Equal(DisconnectCause.LimitExceeded, fillerLink.Received.OfType<Disconnecting>().Single().Cause);

        var (joiner, joinerLink) = RecordingLink.Connect(host, "joiner");
        // Frames and bytes from the connection itself are subtracted, so only the answer to the
        // join is measured.
        var before = joinerLink.Received.Count;
        var beforeBytes = joinerLink.QueuedBytes;
        joiner.Receive(MessageCodec.Encode(new JoinRoom("1234", NoProperties, 0, [])));
        var frames = joinerLink.Received.Count - before;
        Assert.IsType<Joined>(joinerLink.Received[before]);
        // At least two frames means that something followed the Joined message; an empty catch-up
        // would prove nothing.
        Assert.InRange(frames, 2, settings.MaxQueuedFrames);
        Assert.InRange(joinerLink.QueuedBytes - beforeBytes, 0, settings.MaxQueuedBytes);
    }

    static IEnumerable<IClientMessage> Filling(string filling, int i)
    {
        // The filler joins second and is actor 2, so each round uses a fresh id from that actor's
        // range.
        var objectOfFiller = ViewIds.First(2) + i;
        switch (filling)
        {
            case "tiny cached calls":
                yield return new Call(5, "K", CallTarget.AllViaServerCached, []);
                break;
            case "large cached calls":
                yield return new Call(5, "Keep", CallTarget.AllViaServerCached, [new string('x', 60_000)]);
                break;
            // Each object gains a creation, a pose and an owner other than its creator, so it has
            // more than one thing to replay.
            case "objects that changed hands and moved":
                yield return new Instantiate(objectOfFiller, "T", Vector3.Zero, Quaternion.Identity, []);
                yield return new SendPoses([new PoseEntry(objectOfFiller, Vector3.One, Quaternion.Identity, 1)]);
                yield return new TransferOwnership(objectOfFiller, 1);
                break;
            // Serves the scene objects: round 0 takes id 1, round 1 takes id 2, without any
            // instantiation.
            default:
                yield return new RequestOwnership(i + 1);
                yield return new SendPoses([new PoseEntry(i + 1, Vector3.One, Quaternion.Identity, 1)]);
                break;
        }
    }
}

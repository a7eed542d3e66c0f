/*
 * Fills the shares of a room's cache through a host in memory, then measures what one joiner is
 * sent against the catch-up bounds in the settings. A probe fills until it is cut off, which tells
 * how many steps fit; a leaver, two players and the master then repeat that many steps. Messages
 * are handed straight to the sessions and the links record the replies, so nothing is awaited. The
 * order of joins matters: the actor numbers passed to the filling methods follow it.
 */
using System.Numerics;
using MahjongTable.Rooms.InMemory;
using MahjongTable.Rooms.Protocol;
using MahjongTable.Rooms.Server;
using MahjongTable.Rooms.Tests.Support;

namespace MahjongTable.Rooms.Tests.Service;

/// <summary>A room filled to its bounds, however it is filled, sends a joiner no more than the catch-up the server sizes its queues for.</summary>
public sealed class CatchUpBoundTests
{
    static readonly Dictionary<string, object?> NoProperties = new();

    public static TheoryData<string, int> Fillings => new()
    {
        { "tiny cached calls", 256 * 1024 },
        { "tiny cached calls", 4 * 1024 * 1024 },
        { "large cached calls", 1024 * 1024 },
        { "objects that changed hands and moved", 256 * 1024 },
        { "scene objects taken and moved", 256 * 1024 },
    };

    /// <summary>
    /// Every share of the cache is filled to the last step that fits: the master's, two players', and
    /// the room's, which holds what a player gone for good left behind. How far a share goes is found
    /// first by a player who fills until it is refused (and so takes its filling out again).
    /// </summary>
    [Theory]
    [MemberData(nameof(Fillings))]
    public void A_full_room_catches_a_joiner_up_within_the_catch_up_its_queue_is_sized_for(string filling, int cacheBytes)
    {
        // The bursts are raised so that a filler is cut off by its cache share and not by its
        // sending rate.
        var settings = new RoomServerSettings { MaxCacheBytesPerRoom = cacheBytes, MessageBurst = 1_000_000, ByteBurst = 1 << 30 };
        // Both limits are read from the built settings object, so they cannot be set in its
        // initializer.
        settings.MaxQueuedFrames = settings.QueuedFramesAtMost;
        settings.MaxQueuedBytes = (int)settings.QueuedBytesAtMost;
        var host = new RoomHost(settings, new ManualTimeProvider());
        var (master, _) = RecordingLink.Connect(host, "master");
        master.Receive(MessageCodec.Encode(new CreateRoom("1234", MemoryRig.Table(), new Dictionary<string, object?>
        {
            ["padding"] = new string('x', 3000),
        })));

        var (probe, probeLink) = Join(host);
        var steps = 0;
        // The step that closes the link is counted too. If the 41st step is refused, steps is 41
        // and fits is 40.
        while (!probeLink.IsClosed)
            Fill(probe, filling, actor: 2, steps++);
        Assert.Equal(DisconnectCause.LimitExceeded, probeLink.Received.OfType<Disconnecting>().Single().Cause);
        var fits = steps - 1;

        var (leaver, _) = Join(host);
        FillUpTo(leaver, filling, actor: 3, fits);
        // Leaving for good moves the filling to the room's share; a kept seat would leave it in
        // the player's.
        leaver.Receive(MessageCodec.Encode(new LeaveRoom(BecomeInactive: false)));
        for (var actor = 4; actor <= 5; actor++)
        {
            var (player, playerLink) = Join(host);
            FillUpTo(player, filling, actor, fits);
            // Shows that the probe's count also fits players with other actor numbers.
            Assert.False(playerLink.IsClosed);
        }
        FillUpTo(master, filling, actor: 1, fits);

        // The euro sign is one character but three bytes in UTF-8, so the nickname is long in
        // bytes as well as at its limit in characters.
        var (joiner, joinerLink) = RecordingLink.Connect(host, new string('€', settings.MaxNicknameLength));
        // Taken before the join, so that what the link received on connecting is not counted as
        // catch-up.
        var before = joinerLink.Received.Count;
        var beforeBytes = joinerLink.QueuedBytes;
        joiner.Receive(MessageCodec.Encode(new JoinRoom("1234", NoProperties, 0, [])));
        var frames = joinerLink.Received.Count - before;
        Assert.IsType<Joined>(joinerLink.Received[before]);
        // At least two frames: Joined and something from the cache, so an empty catch-up cannot
        // pass.
        Assert.InRange(frames, 2, settings.CatchUpFramesAtMost);
        Assert.InRange(joinerLink.QueuedBytes - beforeBytes, 0, settings.CatchUpBytesAtMost);
    }

    static (HostSession, RecordingLink) Join(RoomHost host)
    {
        var (session, link) = RecordingLink.Connect(host, "filler");
        session.Receive(MessageCodec.Encode(new JoinRoom("1234", NoProperties, 0, [])));
        return (session, link);
    }

    static void FillUpTo(HostSession player, string filling, int actor, int steps)
    {
        for (var step = 0; step < steps; step++)
            Fill(player, filling, actor, step);
    }

    /// <summary>
    /// A step may be several messages, and the link can close partway through; the probe then
    /// counts the whole step as not fitting.
    /// </summary>
    static void Fill(HostSession player, string filling, int actor, int step)
    {
        foreach (var message in Filling(filling, actor, step))
            player.Receive(MessageCodec.Encode(message));
    }

    static IEnumerable<IClientMessage> Filling(string filling, int actor, int step)
    {
        var objectOfFiller = ViewIds.First(actor) + step;
        // Gives each actor its own block of ids: actor 4 starts at 400001. Blocks stay apart while
        // a filling takes fewer than 100,000 steps.
        var sceneObject = actor * 100_000 + step + 1;
        switch (filling)
        {
            case "tiny cached calls":
                yield return new Call(5, "K", CallTarget.AllViaServerCached, []);
                break;
            case "large cached calls":
                yield return new Call(5, "Keep", CallTarget.AllViaServerCached, [new string('x', 60_000)]);
                break;
            case "objects that changed hands and moved":
                // The order matters: the object must exist before it moves, and its creator sends
                // the pose while it still owns it, before handing it to the master.
                yield return new Instantiate(objectOfFiller, "T", Vector3.Zero, Quaternion.Identity, []);
                yield return new SendPoses([new PoseEntry(objectOfFiller, Vector3.One, Quaternion.Identity, 1)]);
                yield return new TransferOwnership(objectOfFiller, 1);
                break;
            default:
                yield return new RequestOwnership(sceneObject);
                yield return new SendPoses([new PoseEntry(sceneObject, Vector3.One, Quaternion.Identity, 1)]);
                break;
        }
    }
}

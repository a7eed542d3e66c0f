/*
 * Runs a live server per test, pushes it past one bound, and checks that the client at fault pays
 * while the others stay in their rooms. Recording clients made through LiveServer log what reaches
 * them. RawSocket stands in for a peer that sends hand-encoded frames or never reads, so the
 * client's own checks do not apply to it. Arrivals are awaited with UntilAsync, and SettleAsync
 * comes before checks that something did not arrive. OfSize and PaddingFor build the frames of
 * exact length.
 */
using System.Numerics;
using MahjongTable.Rooms.Client;
using MahjongTable.Rooms.Protocol;
using MahjongTable.Rooms.Server;
using MahjongTable.Rooms.Tests.Support;

namespace MahjongTable.Rooms.Tests.Service;

/// <summary>The bounds in bytes and per address: what one client may make the server hold, relay and keep.</summary>
public sealed class BoundsTests
{
    /// <summary>
    /// The raw sender joins after the room's creator and so is player 2; what it creates must carry
    /// an id from that player's range.
    /// </summary>
    static readonly int ObjectOfB = ViewIds.First(2);
    static readonly Dictionary<string, object?> NoProperties = new();

    /// <summary>
    /// Two sizes per kind: with the headroom left free, the relayed form still fits in a frame; at
    /// the full frame size the server can read the message but not pass it on.
    /// </summary>
    public static TheoryData<string, int, bool> AtTheFrameBound => new()
    {
        { "call", MessageCodec.MAX_FRAME_BYTES - MessageCodec.RELAY_HEADROOM_BYTES, true },
        { "cached call", MessageCodec.MAX_FRAME_BYTES - MessageCodec.RELAY_HEADROOM_BYTES, true },
        { "creation", MessageCodec.MAX_FRAME_BYTES - MessageCodec.RELAY_HEADROOM_BYTES, true },
        { "call", MessageCodec.MAX_FRAME_BYTES, false },
        { "cached call", MessageCodec.MAX_FRAME_BYTES, false },
        { "creation", MessageCodec.MAX_FRAME_BYTES, false },
    };

    /// <summary>
    /// The largest call or creation a client sends reaches everyone, live and in a joiner's catch-up;
    /// one the server could take in but not relay within a frame costs only its sender the connection.
    /// </summary>
    [Theory(Timeout = 30_000)]
    [MemberData(nameof(AtTheFrameBound))]
    public async Task A_call_or_creation_at_the_frame_bound_reaches_everyone_or_refuses_only_its_sender(string what, int bytes,
        bool relayed)
    {
        await using var server = await LiveServer.StartAsync();
        var a = await server.CreateAsync("a", "1234");
        // A raw socket, because the client throws on a message this large before it sends
        // anything.
        await using var sender = await RawSocket.ConnectAsync(server.Endpoint);
        await sender.SendAsync(new Hello(ProtocolVersion.CURRENT, "b"));
        await sender.SendAsync(new JoinRoom("1234", NoProperties, 0, []));
        await sender.ReadAsync<Joined>();

        var frame = OfSize(bytes, padding => what switch
        {
            "creation" => new Instantiate(ObjectOfB, "Mahjong11", Vector3.One, Quaternion.Identity, [padding]),
            "cached call" => new Call(1, "Big", CallTarget.AllViaServerCached, [padding]),
            _ => new Call(1, "Big", CallTarget.Others, [padding]),
        });
        await sender.SendAsync(frame);
        // A creation shows up as a logged line and a call in Calls. The cast gives the conditional
        // a type, which two bare lambdas do not have.
        var arrived = what == "creation" ? (Func<ClientRecorder, bool>)(r => r.SawStart($"instantiated {ObjectOfB}")) : r => r.Calls.Count > 0;
        if (relayed)
            await server.UntilAsync(() => arrived(a), "a received it");
        else
            Assert.Equal(DisconnectCause.MessageTooLarge, (await sender.ReadUntilClosedAsync()).OfType<Disconnecting>().Single().Cause);

        // Joins only after the outcome is known, so whatever c receives comes from the catch-up
        // and not from the live relay.
        var c = await server.JoinAsync("c", "1234");
        await server.SettleAsync();
        Assert.Equal(ClientState.InRoom, a.Client.State);
        Assert.Equal(ClientState.InRoom, c.Client.State);
        Assert.Equal(relayed, arrived(a));
        // A plain call reaches only those present when it is sent: in the row "call, relayed" a
        // has it and c does not. The cached call and the creation reach both.
        Assert.Equal(relayed && what != "call", arrived(c));
    }

    [Fact(Timeout = 30_000)]
    public async Task The_client_keeps_its_calls_and_creations_small_enough_to_be_relayed()
    {
        await using var server = await LiveServer.StartAsync();
        var a = await server.CreateAsync("a", "1234");
        var largest = MessageCodec.MAX_FRAME_BYTES - MessageCodec.RELAY_HEADROOM_BYTES;
        var cases = new (string What, Action<string> Send)[]
        {
            ("call", padding => a.Client.Call(1, "Big", CallTarget.AllViaServer, [padding])),
            ("creation", padding => a.Client.Instantiate(ViewIds.First(1), "Mahjong11", Vector3.One, Quaternion.Identity, [padding])),
        };
        foreach (var (what, send) in cases)
        {
            // Measures the same message that the client is about to send, so the arguments here
            // must match those in cases; otherwise the padding misses the bound.
            var padding = PaddingFor(largest, p => what == "call"
                ? new Call(1, "Big", CallTarget.AllViaServer, [p])
                : new Instantiate(ViewIds.First(1), "Mahjong11", Vector3.One, Quaternion.Identity, [p]));
            // One more character takes the frame past the bound, and the client must throw at the
            // call itself instead of losing its connection later.
            Assert.Throws<ArgumentException>(() => send(padding + "x"));
            send(padding);
        }
        // AllViaServer brings the call back to its sender. A count of exactly one shows that the
        // fitting call made the round trip and the refused one was not sent.
        await server.UntilAsync(() => a.Calls.Count == 1, "the largest call back");
        Assert.Equal(ClientState.InRoom, a.Client.State);
    }

    /// <summary>
    /// Each player's share of the cache is bounded in bytes: the one who goes past its share is cut off
    /// and its calls go with it, while what the others keep stays, and a joiner receives all of that.
    /// </summary>
    [Fact(Timeout = 30_000)]
    public async Task The_cache_is_bounded_in_bytes_per_player_and_a_joiner_receives_all_it_holds()
    {
        const int callBytes = 8 * 1024;
        const int shareBytes = 64 * 1024;
        var settings = new RoomServerSettings();
        // The room's cache is divided into CacheShareCount shares, so multiplying by that count
        // makes each share 64 KiB.
        settings.MaxCacheBytesPerRoom = shareBytes * settings.CacheShareCount;
        await using var server = await LiveServer.StartAsync(settings);
        var a = await server.CreateAsync("a", "1234");
        // Six calls of 8 KiB take about 48 KiB and stay inside a's share, overhead included.
        const int keptByA = 6;
        for (var i = 0; i < keptByA; i++)
            a.Client.Call(1, "Keep", CallTarget.AllViaServerCached, [i, new string('x', callBytes)]);
        var filler = await server.JoinAsync("filler", "1234");
        // Twenty calls come to 160 KiB, well past the share. Numbering from 100 tells them apart
        // from a's calls, which are 0 to 5.
        for (var i = 0; i < 20; i++)
            filler.Client.Call(1, "Keep", CallTarget.AllViaServerCached, [100 + i, new string('x', callBytes)]);
        filler.Client.Flush();
        await server.UntilAsync(() => filler.LastCause != null, "the filler cut off");
        Assert.Equal(DisconnectCause.LimitExceeded, filler.LastCause);
        // The filler's leave reaches a after every call the room took from it.
        await server.UntilAsync(() => a.Saw("player left 2 inactive"), "a sees the filler go");
        // At most 64 / 8 = 8 of the filler's calls can fit before it is cut off, and at least one
        // must have been relayed, or the filler was refused for some other reason.
        Assert.InRange(a.Calls.Count(c => (int)c.Args[0]! >= 100), 1, shareBytes / callBytes);

        var c = await server.JoinAsync("c", "1234");
        await server.UntilAsync(() => c.Calls.Count >= keptByA, "c has the whole cache");
        await server.SettleAsync();
        // Compares the exact sequence, so a lost call, a changed order or a leftover from the
        // filler (100 and up) fails.
        Assert.Equal(Enumerable.Range(0, keptByA), c.Calls.Select(call => (int)call.Args[0]!));
        Assert.Equal(ClientState.InRoom, a.Client.State);
    }

    [Fact(Timeout = 30_000)]
    public async Task Only_calls_for_objects_that_exist_are_kept_for_joiners()
    {
        await using var server = await LiveServer.StartAsync();
        var a = await server.CreateAsync("a", "1234");
        var destroyed = ViewIds.First(1);
        a.Client.Instantiate(destroyed, "Mahjong11", Vector3.Zero, Quaternion.Identity, []);
        a.Client.Destroy(destroyed);
        // The second id lies in a's own range but was never instantiated. The scene object needs
        // no creation message to count as existing.
        var cases = new (string What, int ViewId, bool Kept)[]
        {
            ("a destroyed object", destroyed, false),
            ("an object never made", ViewIds.First(1) + 1, false),
            ("a scene object", 5, true),
        };
        foreach (var (what, viewId, _) in cases)
            a.Client.Call(viewId, "Keep", CallTarget.AllViaServerCached, [what]);
        // All three calls are relayed live, whether or not their object exists; only the keeping
        // differs. Waiting here also means the server has handled them before b joins.
        await server.UntilAsync(() => a.Calls.Count == cases.Length, "every call relayed to its sender");

        var b = await server.JoinAsync("b", "1234");
        await server.UntilAsync(() => b.Calls.Count > 0, "b caught up");
        await server.SettleAsync();
        // Each call carries its case's name as its argument, so a failure shows which case was
        // wrongly kept or dropped.
        Assert.Equal(cases.Where(c => c.Kept).Select(c => c.What), b.Calls.Select(c => (string)c.Args[0]!));
    }

    /// <summary>
    /// Once the socket's buffers are full, what the sender sends waits in the sleeper's queue, and the
    /// sender is held back by its backlog there; when a frame has waited for the sleeper longer than the
    /// bound, the sleeper is cut off, and the sender goes on.
    /// </summary>
    [Fact(Timeout = 60_000)]
    public async Task A_client_that_never_reads_is_cut_off_once_a_frame_waited_too_long_for_it_and_the_others_go_on()
    {
        // The byte rate and burst are raised to 1 GiB so that the flooder is not stopped by its
        // own rate limit before the sleeper's wait runs out.
        await using var server = await LiveServer.StartAsync(new RoomServerSettings
        {
            MaxUnreadMs = 2000, BytesPerSecond = 1 << 30, ByteBurst = 1 << 30,
        });
        var flooder = await server.CreateAsync("flooder", "1234");
        // Nothing in this test reads from this socket after it connects; a read would drain the
        // buffers and the sleeper might never fall behind.
        await using var sleeper = await RawSocket.ConnectAsync(server.Endpoint);
        await sleeper.SendAsync(new Hello(ProtocolVersion.CURRENT, "sleeper"));
        await sleeper.SendAsync(new JoinRoom("1234", NoProperties, 0, []));
        await server.UntilAsync(() => flooder.Saw("entered 2"), "the sleeper in");
        // A second room, untouched by the flood, shows that the stalled sleeper does not hold up
        // the rest of the server.
        var x = await server.CreateAsync("x", "5678");
        var y = await server.JoinAsync("y", "5678");

        // Far fewer frames than the frame bound, far more bytes than the socket buffers.
        var padding = new string('x', 30_000);
        // At most 1000 calls of 30,000 characters, about 30 MB, ending early once the flooder sees
        // the sleeper leave.
        for (var i = 0; i < 1000 && !flooder.Saw("player left 2 inactive"); i++)
        {
            flooder.Client.Call(1, "Flood", CallTarget.Others, [padding]);
            if (i % 20 == 0) await server.SettleAsync(5);
        }
        await server.UntilAsync(() => flooder.Saw("player left 2 inactive"), "the sleeper cut off");

        x.Client.Call(1, "StillHere", CallTarget.Others, []);
        await server.UntilAsync(() => y.Calls.Any(c => c.Method == "StillHere"), "the other room relays");
        // This call has to travel to the server and back, so its return shows that the server
        // reads from the flooder again after holding it back.
        flooder.Client.Call(1, "GoingOn", CallTarget.AllViaServer, []);
        await server.UntilAsync(() => flooder.Calls.Any(c => c.Method == "GoingOn"), "the sender read again");
        Assert.Equal(ClientState.InRoom, flooder.Client.State);
    }

    [Fact(Timeout = 30_000)]
    public async Task One_address_holds_a_bounded_number_of_connections_and_rooms()
    {
        await using var server = await LiveServer.StartAsync(new RoomServerSettings { MaxConnectionsPerAddress = 3, MaxRoomsPerAddress = 2 });
        var one = await server.CreateAsync("one", "1111");
        var two = await server.CreateAsync("two", "2222");
        var three = await server.ConnectAsync("three");
        // The third connection is within its bound of three, but the address already has two
        // rooms, so only the creation fails and the connection stays usable.
        three.Client.CreateRoom("3333", MemoryRig.Table());
        await server.UntilAsync(() => three.Saw("create failed TooManyRooms"), "a third room refused");

        await using (var fourth = await RawSocket.ConnectAsync(server.Endpoint))
            Assert.Equal(DisconnectCause.ServerFull, (await fourth.ReadUntilClosedAsync()).OfType<Disconnecting>().Single().Cause);

        // Its only player leaves for good, so room 1111 ends and frees a place for another room.
        // The connection of one stays open and still counts.
        one.Client.LeaveRoom(becomeInactive: false);
        await server.UntilAsync(() => server.Host.RoomCount == 1, "room 1111 ended");
        three.Client.CreateRoom("3333", MemoryRig.Table());
        await server.UntilAsync(() => three.Client.State == ClientState.InRoom, "a room again once one ended");
        // Three connections are still open here, so a fifth client can get in only after this one
        // has gone; the wait on SessionCount keeps the order certain.
        one.Client.Disconnect();
        await server.UntilAsync(() => server.Host.SessionCount == 2, "one gone");
        var fifth = await server.ConnectAsync("fifth");
        Assert.True(fifth.Client.IsReady);
        Assert.Equal(ClientState.InRoom, two.Client.State);
    }

    [Fact(Timeout = 30_000)]
    public async Task A_connection_is_in_one_room_at_a_time()
    {
        await using var server = await LiveServer.StartAsync();
        // The room must exist, so that the later join is refused for being in a room already and
        // not for a missing room.
        await server.CreateAsync("other", "2222");
        await using var raw = await RawSocket.ConnectAsync(server.Endpoint);
        await raw.SendAsync(new Hello(ProtocolVersion.CURRENT, "greedy"));
        await raw.SendAsync(new CreateRoom("1111", MemoryRig.Table(), NoProperties));
        await raw.ReadAsync<Joined>();
        await raw.SendAsync(new CreateRoom("3333", MemoryRig.Table(), NoProperties));
        Assert.Equal(RoomErrorCode.AlreadyInRoom, (await raw.ReadAsync<CreateFailed>()).Code);
        await raw.SendAsync(new JoinRoom("2222", NoProperties, 0, []));
        Assert.Equal(RoomErrorCode.AlreadyInRoom, (await raw.ReadAsync<JoinFailed>()).Code);
        // Rooms 2222 and 1111 remain; the refused creation left no room 3333 behind.
        Assert.Equal(2, server.Host.RoomCount);
    }

    [Fact(Timeout = 30_000)]
    public async Task Behind_a_proxy_on_this_machine_each_forwarded_address_is_bounded_on_its_own()
    {
        await using var server = await LiveServer.StartAsync(new RoomServerSettings { MaxConnectionsPerAddress = 1 });
        // With one connection allowed per address, the second case passes because its address
        // differs, and the third fails because it repeats the first.
        var cases = new (string Address, bool Welcome)[] { ("192.0.2.1", true), ("192.0.2.2", true), ("192.0.2.1", false) };
        var sockets = new List<RawSocket>();
        foreach (var (address, welcome) in cases)
        {
            var raw = await RawSocket.ConnectAsync(server.Endpoint, forwardedFor: address);
            // Sockets stay open until the loop ends; closing the first early would free its
            // address and let the third case in.
            sockets.Add(raw);
            await raw.SendAsync(new Hello(ProtocolVersion.CURRENT, "player"));
            if (welcome) await raw.ReadAsync<Welcome>();
            else Assert.Equal(DisconnectCause.ServerFull, (await raw.ReadUntilClosedAsync()).OfType<Disconnecting>().Single().Cause);
        }
        foreach (var raw in sockets)
            await raw.DisposeAsync();
    }

    /// <summary>The encoded message whose frame is exactly the given size, padded with a string argument.</summary>
    static byte[] OfSize(int bytes, Func<string, IClientMessage> build)
    {
        var frame = MessageCodec.Encode(build(PaddingFor(bytes, build)));
        Assert.Equal(bytes, frame.Length);
        return frame;
    }

    /// <summary>
    /// Encodes a probe of 1000 characters to learn the size of the rest of the frame. If the
    /// probe's frame is 1030 bytes and 5000 are wanted, the padding is 1000 + 5000 - 1030 = 4970.
    /// This holds while the rest takes as many bytes with either padding, and bytes must not be
    /// smaller than that rest.
    /// </summary>
    static string PaddingFor(int bytes, Func<string, IClientMessage> build)
    {
        var probe = new string('x', 1000);
        return new string('x', probe.Length + bytes - MessageCodec.Encode(build(probe)).Length);
    }
}

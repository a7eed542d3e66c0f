/*
 * Checks how a player loses a seat's connection and gets the seat back. The async tests run a live
 * server on real sockets, where a TcpCutter breaks connections and a RawSocket sends messages that
 * the client itself would not send; the others step a MemoryRig without sockets. Each test brings
 * players into a room, makes one leave or drop, waits until both sides have noticed, and then
 * tries to return. These waits matter, because a client and its room mates learn of the same event
 * at different moments.
 */
using MahjongTable.Rooms.Client;
using MahjongTable.Rooms.InMemory;
using MahjongTable.Rooms.Protocol;
using MahjongTable.Rooms.Tests.Support;

namespace MahjongTable.Rooms.Tests.Service;

/// <summary>Dropping out, staying inactive, and coming back with the server's token.</summary>
public sealed class RejoinTests
{
    [Fact(Timeout = 30_000)]
    public async Task A_dropped_player_is_seen_inactive_by_the_others_and_disconnected_with_a_cause_by_itself()
    {
        await using var server = await LiveServer.StartAsync();
        await using var cutter = new TcpCutter(server.Address);
        var a = await server.CreateAsync("a", "1234");
        // Only b's route to the server runs through the cutter, so the cut leaves a connected as
        // the witness.
        var dropped = server.NewClient("b", RegionTable.AllAt(cutter.Endpoint));
        dropped.Client.ConnectToRegion("eu");
        await server.UntilAsync(() => dropped.Client.IsReady, "b connected through the cutter");
        dropped.Client.JoinRoom("1234");
        // b needs its own Joined (and the token in it) before the cut, not just a seeing it enter.
        await server.UntilAsync(() => a.Saw("entered 2") && dropped.Client.State == ClientState.InRoom, "b in");

        cutter.CutAll();
        await server.UntilAsync(() => dropped.LastCause != null && a.Saw("player left 2 inactive"), "both notice");
        Assert.Equal(DisconnectCause.ConnectionLost, dropped.LastCause);
        Assert.False(a.Client.Room!.Players[2].IsActive);

        Assert.True(dropped.Client.ReconnectAndRejoin());
        // The first entry already left one "entered 2" line with a, so the return is proved by a
        // second one; waiting for the line alone would succeed at once.
        await server.UntilAsync(() => dropped.Client.State == ClientState.InRoom && a.Lines.Count(l => l == "entered 2") == 2, "b back");
        Assert.Equal(2, dropped.Client.LocalActor);
        Assert.True(a.Client.Room!.Players[2].IsActive);
    }

    [Fact(Timeout = 30_000)]
    public async Task A_rejoin_needs_the_latest_token()
    {
        await using var server = await LiveServer.StartAsync();
        await server.CreateAsync("a", "1234");
        var b = await server.JoinAsync("b", "1234");
        var firstToken = b.Client.Ticket!.Token;

        // Leaving as inactive keeps both the seat and the connection, which is why b can ask for
        // the rejoin below without connecting again.
        b.Client.LeaveRoom(becomeInactive: true);
        await server.UntilAsync(() => b.Saw("left"), "b left");
        b.Client.RejoinRoom("1234");
        await server.UntilAsync(() => b.Client.State == ClientState.InRoom, "b back");
        Assert.NotEqual(firstToken, b.Client.Ticket!.Token);

        // Seat 2 is taken by b and its token was renewed at the rejoin. The cases offer the
        // outdated token, an empty one, and the valid token of actor 2 for seat 1, so a token has
        // to be both current and the actor's own.
        var cases = new (string What, int Actor, byte[] Token, string Expected)[]
        {
            ("the first token, replaced at the rejoin", 2, firstToken, "RejoinRefused"),
            ("no token", 2, [], "RejoinRefused"),
            ("the token of another actor", 1, b.Client.Ticket.Token, "RejoinRefused"),
        };
        foreach (var (what, actor, token, expected) in cases)
        {
            // A new connection for each case keeps one refusal from influencing the next, and the
            // raw socket allows any pairing of actor and token.
            await using var raw = await RawSocket.ConnectAsync(server.Endpoint);
            await raw.SendAsync(new Hello(ProtocolVersion.CURRENT, "intruder"));
            await raw.SendAsync(new RejoinRoom("1234", actor, token));
            var failed = await raw.ReadAsync<JoinFailed>();
            Assert.True(failed.Code.ToString() == expected, what);
        }
        // The refused attempts must not push out the player who holds the seat.
        Assert.Equal(ClientState.InRoom, b.Client.State);
    }

    [Fact(Timeout = 30_000)]
    public async Task A_rejoin_over_a_new_connection_replaces_the_old_one()
    {
        await using var server = await LiveServer.StartAsync();
        var a = await server.CreateAsync("a", "1234");
        var b = await server.JoinAsync("b", "1234");
        var ticket = b.Client.Ticket!;

        // The old connection of b is still open here, so the server has to choose between two
        // connections for one seat; the newer one with the valid token wins.
        await using var second = await RawSocket.ConnectAsync(server.Endpoint);
        await second.SendAsync(new Hello(ProtocolVersion.CURRENT, "b"));
        await second.SendAsync(new RejoinRoom("1234", ticket.Actor, ticket.Token));
        var joined = await second.ReadAsync<Joined>();

        await server.UntilAsync(() => b.LastCause != null, "old connection told");
        Assert.Equal(DisconnectCause.ReplacedByRejoin, b.LastCause);
        Assert.Equal(2, joined.LocalActor);
        Assert.Equal(2, joined.Room.Players.Length);
        Assert.All(joined.Room.Players, p => Assert.True(p.IsActive));
        // An absence can't be waited for, so the server gets time to deliver a late message before
        // the next line checks that a was never told of an inactive player.
        await server.SettleAsync();
        Assert.DoesNotContain("player left 2 inactive", a.Lines);
        // The two sessions are a's and the second one of b; a count of 3 would mean that the
        // replaced session is still held.
        Assert.Equal(2, server.Host.SessionCount);
    }

    [Fact(Timeout = 30_000)]
    public async Task An_inactive_player_keeps_the_seat_for_the_time_to_live_and_no_longer()
    {
        var time = new ManualTimeProvider();
        await using var server = await LiveServer.StartAsync(time: time);
        await using var cutter = new TcpCutter(server.Address);
        // The seat is held for 10,000 ms on the manual clock, so time passes for it only where the
        // test advances it.
        var a = await server.CreateAsync("a", "1234", MemoryRig.Table(ttl: 10_000));
        var b = server.NewClient("b", RegionTable.AllAt(cutter.Endpoint));
        b.Client.ConnectToRegion("eu");
        await server.UntilAsync(() => b.Client.IsReady, "b connected");
        b.Client.JoinRoom("1234");
        // b needs its own Joined (and the token in it) before the cut, not just a seeing it enter.
        await server.UntilAsync(() => a.Saw("entered 2") && b.Client.State == ClientState.InRoom, "b in");

        cutter.CutAll();
        await server.UntilAsync(() => a.Saw("player left 2 inactive"), "b inactive");
        // At 9 s the seat is still within its 10 s. Settling afterwards gives the server real time
        // to act on the new clock value, or the check below could pass merely because nothing had
        // run yet.
        time.Advance(TimeSpan.FromSeconds(9));
        await server.SettleAsync(600);
        Assert.True(a.Client.Room!.Players.ContainsKey(2), "the seat is kept within the time to live");

        // Now 11 s have passed since the drop, one more than the seat is held.
        time.Advance(TimeSpan.FromSeconds(2));
        await server.UntilAsync(() => !a.Client.Room!.Players.ContainsKey(2), "the seat given up");
        await server.UntilAsync(() => b.LastCause != null, "b saw its drop");
        // The reconnect goes straight to the server, past the cutter, so that the answer to the
        // rejoin is the only thing under test.
        b.Client.Regions = RegionTable.AllAt(server.Endpoint);
        Assert.True(b.Client.ReconnectAndRejoin());
        await server.UntilAsync(() => b.Saw("join failed RejoinRefused"), "rejoin refused");
    }

    [Theory]
    [InlineData("left keeping the seat")]
    [InlineData("lost the connection")]
    [InlineData("left keeping the seat of a room closed since")]
    public void Typing_the_code_again_takes_back_the_held_seat_instead_of_adding_one(string how)
    {
        var rig = new MemoryRig();
        var players = rig.Room("1234", "a", "b");
        var (a, b) = (players[0], players[1]);
        // The text of the case steers the test: its beginning chooses between leaving and
        // dropping, and its end decides whether the room is closed. Rewording a case can therefore
        // change what it tests.
        if (how.StartsWith("left", StringComparison.Ordinal))
        {
            b.Client.LeaveRoom(becomeInactive: true);
            rig.Until(() => b.Saw("left"), "b left");
        }
        else
        {
            // The newest link is b's, since b was the last to connect. Unlike the leaver, a
            // dropped client has to connect again before it can join.
            rig.Network.Links[^1].Drop();
            rig.Until(() => b.LastCause != null, "b dropped");
            b.Client.ConnectToRegion("eu");
            rig.Until(() => b.Client.IsReady, "b connected again");
        }
        var closed = how.EndsWith("closed since", StringComparison.Ordinal);
        if (closed)
        {
            a.Client.SetRoomFlags(isOpen: false, isVisible: false);
            rig.Until(() => a.Client.Room!.IsOpen == false, "room closed");
        }

        // Each round joins with a different property value, so a sees 0, 1 and 2 in turn; a value
        // left over from the round before would fail the check.
        for (var round = 0; round < 3; round++)
        {
            b.Client.JoinRoom("1234", new Dictionary<string, object?> { ["PlayerLives"] = round });
            rig.Until(() => b.Client.State == ClientState.InRoom, "b in again");
            Assert.Equal(2, b.Client.LocalActor);
            rig.Until(() => a.Client.Room!.Players[2].IsActive, "a sees b back");
            Assert.Equal(round, a.Client.Room!.Players[2].Properties["PlayerLives"]);
            b.Client.LeaveRoom(becomeInactive: true);
            rig.Until(() => b.Saw("left") && !a.Client.Room!.Players[2].IsActive, "b left again");
            // Forgets the "left" line, which would otherwise count as the next round's leave
            // before it has happened.
            b.Clear();
        }
        Assert.Equal([1, 2], a.Client.Room!.Players.Keys.Order());
        // A closed room takes back the holder of a seat but no newcomer, so the last step applies
        // to open rooms only.
        if (closed) return;
        var c = rig.Connect("c");
        c.Client.JoinRoom("1234");
        rig.Until(() => c.Client.State == ClientState.InRoom, "a newcomer still finds a seat");
        // Actor 3 shows that b's three returns used up no actor numbers.
        Assert.Equal(3, c.Client.LocalActor);
    }

    [Fact]
    public void A_room_whose_last_active_player_drops_is_gone()
    {
        var rig = new MemoryRig();
        var a = rig.Connect("a");
        a.Client.CreateRoom("1234", MemoryRig.Table());
        rig.Until(() => a.Client.State == ClientState.InRoom, "created");
        // The only player drops, so nobody active is left to keep the room, and the later rejoin
        // finds no room instead of being refused for its token.
        rig.Network.Links[^1].Drop();
        rig.Until(() => a.LastCause == DisconnectCause.ConnectionLost, "dropped");
        Assert.Equal(0, rig.Network.Host.RoomCount);
        a.Client.ReconnectAndRejoin();
        rig.Until(() => a.Saw("join failed RoomNotFound"), "refused");
    }

    [Fact]
    public void A_client_that_hears_nothing_from_the_server_gives_up_with_a_time_out()
    {
        var rig = new MemoryRig();
        var a = rig.Connect("a");
        // The link stays up but delivers only after 30 s, so the client must give up by its own
        // clock; a drop would report ConnectionLost instead.
        rig.Network.Links[^1].Latency = TimeSpan.FromSeconds(30);
        rig.Until(() => a.LastCause != null, "time-out", maxSteps: 3000);
        Assert.Equal(DisconnectCause.ServerTimeout, a.LastCause);
    }
}

/*
 * Runs clients against a live server on loopback and checks what each of them learns when players
 * create, join, close and leave a room. A test sends a request through one client and then waits
 * on the recorded lines or the room state of the client that should notice it. Each client has its
 * own connection, so an answer to one says nothing about what another has already received; that
 * is why the tests wait on every client they go on to check.
 */
using MahjongTable.Rooms.Client;
using MahjongTable.Rooms.Protocol;
using MahjongTable.Rooms.Tests.Support;

namespace MahjongTable.Rooms.Tests.Service;

/// <summary>Creating, joining, leaving and the master, against the real server on loopback.</summary>
public sealed class RoomMembershipTests
{
    [Fact(Timeout = 30_000)]
    public async Task Players_who_join_see_each_other_with_nicknames_properties_and_the_master()
    {
        await using var server = await LiveServer.StartAsync();
        var a = await server.CreateAsync("anna~1.2", "1234");
        a.Client.SetLocalProperties(new Dictionary<string, object?> { ["IsPlayerReady"] = true, ["PlayerLives"] = 3 });
        // The change travels on a's connection and b's join on its own: b may only expect what the room holds.
        await server.UntilAsync(() => a.Saw("properties 1 IsPlayerReady,PlayerLives"), "the room holds a's properties");
        var b = await server.JoinAsync("ben~1.2", "1234");

        // The answer to b's join does not show that a has been told, so a's view needs a wait of
        // its own.
        await server.UntilAsync(() => a.Saw("entered 2"), "a sees b enter");
        var seenByB = b.Client.Room!.Players[1];
        Assert.Equal("anna~1.2", seenByB.Nickname);
        Assert.Equal(true, seenByB.Properties["IsPlayerReady"]);
        Assert.Equal(3, seenByB.Properties["PlayerLives"]);
        Assert.True(seenByB.IsMaster);
        Assert.True(a.Client.IsMaster);
        Assert.False(b.Client.IsMaster);
        Assert.Equal(2, b.Client.LocalActor);

        b.Client.SetLocalProperties(new Dictionary<string, object?> { ["PlayerLoadedLevel"] = false });
        await server.UntilAsync(() => a.Saw("properties 2 PlayerLoadedLevel"), "a sees b's property");
        Assert.Equal(false, a.Client.Room!.Players[2].Properties["PlayerLoadedLevel"]);
    }

    [Fact(Timeout = 30_000)]
    public async Task Failed_requests_report_their_code()
    {
        await using var server = await LiveServer.StartAsync();
        // Two seats, so the room is full as soon as "second" is in, and the same room then serves
        // both the full and the taken name case.
        var owner = await server.CreateAsync("owner", "1234", new RoomOptions(2, 10_000_000, false));
        await server.JoinAsync("second", "1234");

        var cases = new (string What, Action<RoomClient> Request, string Expected)[]
        {
            ("full room", c => c.JoinRoom("1234"), "join failed RoomFull"),
            ("no such room", c => c.JoinRoom("5555"), "join failed RoomNotFound"),
            ("taken name", c => c.CreateRoom("1234", MemoryRig.Table()), "create failed RoomExists"),
            ("bad name", c => c.CreateRoom("../x", MemoryRig.Table()), "create failed InvalidRoomName"),
            ("too many seats", c => c.CreateRoom("4321", new RoomOptions(9, 0, false)), "create failed InvalidOptions"),
            ("rejoin without a token", c => c.RejoinRoom("1234"), "no request"),
        };
        var third = await server.ConnectAsync("third");
        foreach (var (what, request, expected) in cases)
        {
            // Clears the recorded lines so that only an answer to this case can end the wait.
            third.Clear();
            if (expected == "no request")
            {
                // Without a token the client turns the rejoin down itself and returns false; there
                // is no server answer to wait for.
                Assert.False(third.Client.RejoinRoom("1234"), what);
                continue;
            }
            request(third.Client);
            await server.UntilAsync(() => third.Saw(expected), what);
            // A refusal must leave the client connected and ready, and the next case relies on it
            // because one client makes all the requests.
            Assert.True(third.Client.IsReady, what);
        }
        // The refused requests have not changed the room: it still holds the owner and the second
        // player.
        Assert.Equal(2, owner.Client.Room!.Players.Count);
    }

    [Fact(Timeout = 30_000)]
    public async Task A_closed_room_takes_no_new_player_but_a_rejoin()
    {
        await using var server = await LiveServer.StartAsync();
        var master = await server.CreateAsync("master", "1234");
        var other = await server.JoinAsync("other", "1234");
        master.Client.SetRoomFlags(isOpen: false, isVisible: false);
        // The wait looks at the other client, since its copy of the flags changes only when the
        // server has passed them on.
        await server.UntilAsync(() => other.Client.Room is { IsOpen: false, IsVisible: false }, "room closed everywhere");

        var late = await server.ConnectAsync("late");
        late.Client.JoinRoom("1234");
        await server.UntilAsync(() => late.Saw("join failed RoomClosed"), "join refused");

        // The seat is kept while the player is inactive, so coming back adds nobody and the closed
        // room lets it in; "late" above has no seat to return to.
        other.Client.LeaveRoom(becomeInactive: true);
        await server.UntilAsync(() => other.Saw("left"), "other left");
        Assert.True(other.Client.RejoinRoom("1234"));
        await server.UntilAsync(() => other.Client.State == ClientState.InRoom, "other back");
        Assert.Equal(2, other.Client.LocalActor);
    }

    [Fact(Timeout = 30_000)]
    public async Task Five_players_joining_a_four_seat_room_at_once_leave_one_outside()
    {
        await using var server = await LiveServer.StartAsync();
        await server.CreateAsync("master", "1234", new RoomOptions(4, 0, false));
        var joiners = new List<ClientRecorder>();
        // All four connect first and join only in the next loop, so that their requests reach the
        // server close together and compete for the last seats.
        for (var i = 0; i < 4; i++)
            joiners.Add(await server.ConnectAsync("p" + i));
        foreach (var joiner in joiners)
            joiner.Client.JoinRoom("1234");
        await server.UntilAsync(() => joiners.All(j => j.Client.State != ClientState.Joining), "every answer");
        // The master holds one of the four seats, which leaves three for four joiners. Who loses
        // depends on arrival, so the test counts the outcomes and names no player.
        Assert.Equal(3, joiners.Count(j => j.Client.State == ClientState.InRoom));
        Assert.Single(joiners, j => j.Saw("join failed RoomFull"));
    }

    [Fact(Timeout = 30_000)]
    public async Task When_the_master_leaves_or_drops_the_next_player_becomes_master_everywhere()
    {
        await using var server = await LiveServer.StartAsync();
        var a = await server.CreateAsync("a", "1234");
        var b = await server.JoinAsync("b", "1234");
        var c = await server.JoinAsync("c", "1234");

        // Leaving for good removes player 1 from the room altogether, whereas the disconnect below
        // keeps player 2 listed as inactive. In both cases the master role passes to the next
        // active player: from 1 to 2, then to 3.
        a.Client.LeaveRoom(becomeInactive: false);
        await server.UntilAsync(() => b.Saw("master 2") && c.Saw("master 2"), "b master");
        Assert.True(b.Client.IsMaster);
        Assert.False(c.Client.Room!.Players.ContainsKey(1));

        b.Client.Disconnect();
        await server.UntilAsync(() => c.Saw("master 3"), "c master");
        Assert.True(c.Client.IsMaster);
        Assert.Contains("player left 2 inactive", c.Lines);
        Assert.False(c.Client.Room!.Players[2].IsActive);
    }
}

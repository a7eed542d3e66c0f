/*
 * Follows a seat from being taken to being freed, with the players of a room on different
 * gateways. Most tests keep the ticket a client got on joining, end or rival its connection, and
 * present the ticket again through a new one. Full clients show what a player sees, while raw
 * sockets send a rejoin with exactly the token the test chooses. Each test uses its own room
 * number, because the cluster is shared.
 */
using MahjongTable.Rooms.Client;
using MahjongTable.Rooms.Protocol;
using MahjongTable.Rooms.Tests.Support;

namespace MahjongTable.RoomCluster.Tests;

/// <summary>Seats across gateways: the race for the last seat, coming back with a token, and the time to live.</summary>
[Collection(ClusterCollection.NAME)]
public sealed class SeatTests(SharedCluster shared) : IDisposable
{
    readonly ClusterRig _rig = shared.Rig;

    public void Dispose() => _rig.DropClients();

    [Fact(Timeout = 60_000)]
    public async Task Five_players_on_two_gateways_racing_for_four_seats_leave_one_outside()
    {
        // The master holds one of the four seats, so four joiners race for three.
        await _rig.CreateAsync("master", 0, "201", new RoomOptions(4, 0, false));
        var joiners = new List<ClientRecorder>();
        for (var i = 0; i < 4; i++)
            joiners.Add(await _rig.ConnectAsync("p" + i, i % 2));
        // The joiners are all connected beforehand and none is awaited here, so their requests are
        // under way together.
        foreach (var joiner in joiners)
            joiner.Client.JoinRoom("201");
        // A joiner leaves the Joining state on success and on refusal alike, so this waits for
        // both outcomes.
        await _rig.UntilAsync(() => joiners.All(j => j.Client.State != ClientState.Joining), "every answer");
        Assert.Equal(3, joiners.Count(j => j.Client.State == ClientState.InRoom));
        Assert.Single(joiners, j => j.Saw("join failed RoomFull"));
    }

    [Fact(Timeout = 60_000)]
    public async Task A_dropped_player_comes_back_over_the_other_gateway_with_its_token_and_only_with_the_latest()
    {
        var a = await _rig.CreateAsync("a", 0, "202");
        var b = await _rig.JoinAsync("b", 1, "202");
        var ticket = b.Client.Ticket!;

        b.Client.Dispose();
        await _rig.UntilAsync(() => a.Saw("player left 2 inactive"), "a sees b inactive");

        var back = await _rig.ConnectAsync("b", 0);
        back.Client.RememberTicket(ticket);
        Assert.True(back.Client.RejoinRoom("202"));
        // The first "entered 2" is from the original join, so only a second one shows the return.
        await _rig.UntilAsync(() => back.Client.State == ClientState.InRoom && a.Lines.Count(l => l == "entered 2") == 2, "b back");
        Assert.Equal(2, back.Client.LocalActor);
        Assert.True(a.Client.Room!.Players[2].IsActive);

        await using var intruder = await RawSocket.ConnectAsync(_rig.Endpoints[1]);
        await intruder.SendAsync(new Hello(ProtocolVersion.CURRENT, "intruder"));
        // The ticket was copied before the rejoin above, which used it up; its token is therefore
        // no longer the latest and must be refused, though the actor number is right.
        await intruder.SendAsync(new RejoinRoom("202", ticket.Actor, ticket.Token));
        Assert.Equal(RoomErrorCode.RejoinRefused, (await intruder.ReadAsync<JoinFailed>()).Code);
    }

    [Fact(Timeout = 60_000)]
    public async Task A_rejoin_on_the_other_gateway_replaces_the_connection_the_player_still_has()
    {
        await _rig.CreateAsync("a", 0, "203");
        var b = await _rig.JoinAsync("b", 1, "203");
        var ticket = b.Client.Ticket!;

        // Client b is deliberately left connected, so that the rejoin meets a seat still in use.
        await using var second = await RawSocket.ConnectAsync(_rig.Endpoints[0]);
        await second.SendAsync(new Hello(ProtocolVersion.CURRENT, "b"));
        await second.SendAsync(new RejoinRoom("203", ticket.Actor, ticket.Token));
        Assert.Equal(2, (await second.ReadAsync<Joined>()).LocalActor);
        await _rig.UntilAsync(() => b.LastCause != null, "the old connection told");
        Assert.Equal(DisconnectCause.ReplacedByRejoin, b.LastCause);
    }

    [Fact(Timeout = 60_000)]
    public async Task A_seat_outlives_its_connection_for_the_time_to_live_and_not_longer()
    {
        // Milliseconds: long enough to see the seat inactive but kept, short enough to wait for
        // its end.
        const int ttl = 1500;
        var a = await _rig.CreateAsync("a", 0, "204", new RoomOptions(4, ttl, false));
        var b = await _rig.JoinAsync("b", 1, "204");
        var ticket = b.Client.Ticket!;

        b.Client.Dispose();
        await _rig.UntilAsync(() => a.Saw("player left 2 inactive"), "b inactive");
        // Inactive is not gone: the player stays in the list until the time to live has run out.
        Assert.True(a.Client.Room!.Players.ContainsKey(2));
        await _rig.UntilAsync(() => !a.Client.Room!.Players.ContainsKey(2), "b's seat expired");

        var late = await _rig.ConnectAsync("b", 0);
        late.Client.RememberTicket(ticket);
        late.Client.RejoinRoom("204");
        await _rig.UntilAsync(() => late.Saw("join failed RejoinRefused"), "the late rejoin refused");
    }

    [Fact(Timeout = 60_000)]
    public async Task A_room_whose_last_player_left_is_gone_for_a_joiner_on_either_gateway()
    {
        var a = await _rig.CreateAsync("a", 0, "205", new RoomOptions(4, 0, false));
        // Leaving for good gives the seat up at once, so the room is empty.
        a.Client.LeaveRoom(becomeInactive: false);
        await _rig.UntilAsync(() => a.Saw("left"), "a left");

        // Both gateways are asked, since neither may go on offering the room after its end.
        foreach (var gateway in new[] { 0, 1 })
        {
            var joiner = await _rig.ConnectAsync("late" + gateway, gateway);
            joiner.Client.JoinRoom("205");
            await _rig.UntilAsync(() => joiner.Saw("join failed RoomNotFound"), $"refused at gateway {gateway}");
        }
    }
}

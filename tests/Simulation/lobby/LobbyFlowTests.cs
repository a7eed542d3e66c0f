/*
 * Takes players through the lobby, from opening a table and joining by code to starting, leaving,
 * coming back and being refused. Each test builds a LobbyFixture, enters a name first, then clicks
 * and types through the views and waits with Until for the result to show. The fixture pumps the
 * in-memory room service after every frame, so answers arrive only while the simulation advances,
 * and each wait has a frame limit. Tests about timing set the service's latency themselves.
 */
using com.kestrom.vantrelle;
using MahjongTable.Game;

namespace MahjongTable.Simulation.lobby;

public class LobbyFlowTests
{
    [Fact]
    public void Three_players_meet_by_code_and_the_masters_start_takes_every_device_to_the_table()
    {
        // One device more than there are players; the last is kept for the latecomer.
        var lobby = new LobbyFixture(4);
        lobby.EnterName(0, "Ann");
        var code = lobby.OpenTable(0);
        Assert.True(lobby.Sim[0].Run(() => new GameNameEncoder().IsComplete(code, out var valid) && valid), $"{code} is a game code");
        Assert.Equal(LobbyMainPanel.ROOM_LOCATION_PREFIX + code, lobby.View(0).RoomLocationText.Text);

        // JoinTable returns only once the device is seated, so the players arrive one after
        // another and the list must read Ann, Bo, Cy.
        foreach (var (device, name) in new[] { (1, "Bo"), (2, "Cy") })
            lobby.JoinTable(device, name, code);
        lobby.Until(() => Enumerable.Range(0, 3).All(d => lobby.View(d).PlayerList.Children.Count == 3), "three rows everywhere");
        lobby.Until(() => lobby.View(0).StartGameButton.ActiveInHierarchy, "the master's Start button");
        Assert.Equal(new[] { "Ann", "Bo", "Cy" },
            lobby.View(2).PlayerList.Children.Cast<PlayerListEntry>().Select(r => r.PlayerNameText.Text));
        // Checked after the master's button has appeared, so its absence here is not just a late
        // update.
        Assert.False(lobby.View(1).StartGameButton.ActiveInHierarchy);
        Assert.False(lobby.View(2).StartGameButton.ActiveInHierarchy);

        lobby.Click(0, lobby.View(0).StartGameButton);
        lobby.Until(() => Enumerable.Range(0, 3).All(d => lobby.Scene(d) == LobbyFixture.GAME_SCENE), "the table on every device");
        Assert.All(Enumerable.Range(0, 3), d => Assert.True(lobby.Sim[d].Run(() => Globals.DecimalScores && Globals._supportsTilesInHand)));

        // the room is closed now: a fourth player is turned away
        lobby.EnterName(3, "Di");
        lobby.Type(3, lobby.View(3).RoomToJoinInput, code);
        // Waiting for the error first means the refusal has arrived before the room and the scene
        // are checked.
        lobby.Until(() => lobby.ErrorLine(3).Length > 0, "the latecomer's error");
        Assert.Equal(LobbyMainPanel.GAME_STARTED, lobby.ErrorLine(3));
        Assert.Null(lobby.Net(3).RoomName);
        Assert.Equal(LobbyScene.NAME, lobby.Scene(3));
    }

    [Theory]
    [InlineData(0, LobbyMainPanel.NO_TABLE)]
    [InlineData(4, LobbyMainPanel.TABLE_FULL)]
    public void A_join_that_fails_says_why_in_plain_words(int seated, string expected)
    {
        var lobby = new LobbyFixture(seated + 1);
        // Used only when nobody is seated: a code that passes as valid but has no table behind it.
        // Otherwise the opened table's code replaces it.
        var code = "31";
        if (seated > 0)
        {
            lobby.EnterName(0, "P0");
            code = lobby.OpenTable(0);
            for (var device = 1; device < seated; device++) lobby.JoinTable(device, "P" + device, code);
        }
        // Devices count from 0, so with four seated on devices 0 to 3 the latecomer is device 4,
        // the last of the seated + 1 devices.
        var latecomer = seated;
        lobby.EnterName(latecomer, "Late");
        lobby.Type(latecomer, lobby.View(latecomer).RoomToJoinInput, code);
        lobby.Until(() => lobby.ErrorLine(latecomer).Length > 0, "the error line");
        Assert.Equal(expected, lobby.ErrorLine(latecomer));
        Assert.True(lobby.View(latecomer).LoginPanel.ActiveInHierarchy);
        // The refused code stays in the field, so the player can see or correct it.
        Assert.Equal(code, lobby.View(latecomer).RoomToJoinInput.Text);
    }

    [Fact]
    public void A_player_who_left_a_full_table_comes_back_to_the_same_seat_by_typing_the_code_again()
    {
        var lobby = new LobbyFixture(4);
        lobby.EnterName(0, "P0");
        var code = lobby.OpenTable(0);
        for (var device = 1; device < 4; device++) lobby.JoinTable(device, "P" + device, code);
        // Read while P3 is still at the table, to compare with the seat after the return.
        var seat = lobby.Net(3).LocalActor;

        // The leaver keeps the seat, so the table stays full and the join is refused; the rejoin takes the seat back.
        lobby.Click(3, lobby.View(3).LeaveGameButton);
        // Both sides must have seen the departure, the leaver's own panel and the master's list,
        // before the code is typed; otherwise the join could run into a leave still under way.
        lobby.Until(() => lobby.View(3).LoginPanel.ActiveInHierarchy && lobby.View(0).PlayerList.Children.Count == 3, "P3 gone");
        lobby.Type(3, lobby.View(3).RoomToJoinInput, code);
        lobby.Until(() => lobby.View(3).InsideRoomPanel.ActiveInHierarchy, "P3 back at the table");
        Assert.Equal(seat, lobby.Net(3).LocalActor);
        lobby.Until(() => lobby.View(0).PlayerList.Children.Count == 4, "four rows on the master's panel");
        Assert.Equal(4, lobby.Net(0).Players.Count);
        // The refusal that comes before the rejoin must not be left on the error line.
        Assert.Equal("", lobby.ErrorLine(3));
    }

    [Theory]
    [InlineData("create", LobbyMainPanel.NO_ANSWER)]
    [InlineData("code", LobbyMainPanel.NO_ANSWER)]
    [InlineData("quick start", LobbyLoginPanel.QUICK_START_FAILED)]
    public void A_service_that_never_answers_is_given_up_on_and_the_lobby_can_open_a_table_after_all(string ask, string error)
    {
        var lobby = new LobbyFixture(1);
        lobby.EnterName(0, "Ann");
        // Raised only after the lobby is up and the name entered. An hour is far longer than the
        // test runs, so requests made from here get no answer in time.
        lobby.Network.Latency = TimeSpan.FromHours(1);
        switch (ask)
        {
            case "create": lobby.Click(0, lobby.View(0).CreateGameButton); break;
            case "code": lobby.Type(0, lobby.View(0).RoomToJoinInput, "31"); break;
            // Quick start is begun directly on the panel, not by a click.
            default: lobby.Sim[0].Run(() => lobby.Sim[0].Device.Objects.BehavioursOfType<LobbyLoginPanel>().Single().BeginQuickStart()); break;
        }
        // Turns seconds into frames and allows half as much again as the lobby's own wait: a 10
        // second wait at 0.02 seconds a frame would give 750 frames.
        lobby.Until(() => lobby.ErrorLine(0) == error, "the lobby to give up",
            (int)(1.5 * LobbyWait.SERVICE_ANSWER_SECONDS / Harness.Simulation.FRAME_SECONDS));
        Assert.Equal(LobbyPhase.Idle, lobby.Lobby(0).Phase);

        lobby.Network.Latency = TimeSpan.FromMilliseconds(20);
        // The "code" case leaves "31" in the field; emptying it lets all three cases open the
        // table from the same state.
        lobby.Sim[0].Run(() => lobby.View(0).RoomToJoinInput.Text = "");
        // OpenTable waits for the room and its panel, so its return is the last check: giving up
        // has not blocked a new request.
        lobby.OpenTable(0);
    }

    [Fact]
    public void Start_pressed_after_leave_does_not_take_the_leaving_master_to_a_table_alone()
    {
        var lobby = new LobbyFixture(2);
        // Slow enough that the leave is still unanswered when the click on Start follows.
        lobby.Network.Latency = TimeSpan.FromMilliseconds(150);
        lobby.EnterName(0, "Ann");
        var code = lobby.OpenTable(0);
        lobby.JoinTable(1, "Bo", code);
        lobby.Until(() => lobby.View(0).StartGameButton.ActiveInHierarchy, "Ann's Start button");
        // The place is noted while the button is shown. Click insists on a visible element, and
        // the button may be gone after leaving; ClickAt presses the spot regardless.
        var start = lobby.ScreenPoint(lobby.View(0).StartGameButton);

        lobby.Click(0, lobby.View(0).LeaveGameButton);
        lobby.ClickAt(0, start);
        lobby.Until(() => lobby.View(0).LoginPanel.ActiveInHierarchy, "Ann back on the login panel");
        // Gives a start that slipped through time to change a scene before both are checked.
        lobby.Sim.Seconds(1);
        Assert.Equal(LobbyScene.NAME, lobby.Scene(0));
        Assert.Equal(LobbyScene.NAME, lobby.Scene(1));
        Assert.True(lobby.View(1).StartGameButton.ActiveInHierarchy, "Bo is the master now");
    }

    [Theory]
    [InlineData("20")]
    [InlineData("3601")]
    [InlineData("361")]
    [InlineData("81")]
    public void A_wrong_code_shows_invalid_game_code_at_once(string code)
    {
        var lobby = new LobbyFixture(1);
        lobby.EnterName(0, "Ann");
        lobby.Type(0, lobby.View(0).RoomToJoinInput, code);
        // No Until here: Type runs one frame after the last character, and the error must be there
        // by then, without waiting for the service.
        Assert.Equal(LobbyMainPanel.INVALID_CODE, lobby.ErrorLine(0));
        Assert.Null(lobby.Net(0).RoomName);
    }

    [Fact]
    public void A_code_of_another_region_reconnects_there_without_an_error()
    {
        var lobby = new LobbyFixture(2);
        lobby.EnterName(0, "Ann");
        var code = lobby.OpenTable(0);
        var region = lobby.Sim[0].Run(() => new GameNameEncoder().GetRegion(code, out _))!;
        // Picks a digit that leads to a region other than Ann's: "3" if hers is "eu", else "2".
        // This one digit is enough to make Bo's device connect.
        var other = region == "eu" ? "3" : "2";

        lobby.EnterName(1, "Bo");
        lobby.Type(1, lobby.View(1).RoomToJoinInput, other);
        lobby.Until(() => lobby.Net(1).IsReady, "the first region's connection");
        // Makes sure Bo really starts in the wrong region, or the join below would need no
        // reconnect.
        Assert.NotEqual(region, lobby.Net(1).Region);

        // Typing adds to what the field holds, so the digit must go before the full code is
        // entered.
        lobby.Sim[1].Run(() => lobby.View(1).RoomToJoinInput.Text = "");
        var errors = new List<string>();
        // Samples the error line after every frame, since an error that flashed up during the
        // reconnect and vanished would escape a single check at the end.
        lobby.Sim.AfterEachFrame(_ => errors.Add(lobby.ErrorLine(1)));
        lobby.Type(1, lobby.View(1).RoomToJoinInput, code);
        lobby.Until(() => lobby.Net(1).RoomName == code, "Bo at Ann's table");
        Assert.Equal(region, lobby.Net(1).Region);
        Assert.All(errors, e => Assert.Equal("", e));
    }

    [Fact]
    public void Pressing_create_twice_opens_one_table()
    {
        var lobby = new LobbyFixture(1);
        lobby.EnterName(0, "Ann");
        var button = lobby.View(0).CreateGameButton;
        lobby.Sim[0].Run(() =>
        {
            // Both clicks fall within one Run with no frame between, so the second comes before
            // the service can answer the first. The mouse click a frame later tries once more
            // while the button is still shown.
            button.Click();
            button.Click();
        });
        lobby.Sim.Frame();
        lobby.Click(0, button);
        lobby.Until(() => lobby.Net(0).RoomName != null, "the table");
        // Leaves time for a second table to be opened before the service's rooms are counted.
        lobby.Sim.Seconds(1);
        Assert.Equal(1, lobby.Network.Host.RoomCount);
        Assert.Equal(LobbyPhase.InRoom, lobby.Lobby(0).Phase);
    }
}

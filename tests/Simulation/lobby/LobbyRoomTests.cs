/*
 * Plays through the lobby's room panel on simulated devices that share one in-memory room service.
 * Each test builds its own LobbyFixture, has device 0 enter a name, and where a room is needed
 * lets that device open it and so become its master. Actions reach the other devices only as
 * frames run, so the tests poll with Until before they assert. State that belongs to a device,
 * such as Globals or the settings, is read and written inside that device's Run.
 */
using com.kestrom.vantrelle;
using MahjongTable.Engine;
using MahjongTable.Game;

namespace MahjongTable.Simulation.lobby;

public class LobbyRoomTests
{
    /// <summary>
    /// The app's own version must lie strictly between 0.72 and 0.74 for these rows to hold. The
    /// advice goes with the older friend. Tiles in hand are off with 0.72, the lowest version
    /// present, and on with 0.74, where our own version is the lowest.
    /// </summary>
    [Theory]
    [InlineData("0.72", PlayerListEntry.OLDER_VERSION_COLOUR, true, false)]
    [InlineData("0.74", PlayerListEntry.NEWER_VERSION_COLOUR, false, true)]
    public void A_friends_version_is_coloured_against_ours_and_the_oldest_app_sets_the_features(string friendVersion, string colour,
        bool advice, bool tilesInHand)
    {
        var lobby = new LobbyFixture(2);
        lobby.EnterName(0, "Ann");
        var code = lobby.OpenTable(0);
        lobby.JoinTable(1, "Bo", code);

        // Bo's app reports another version than this one.
        lobby.Sim[1].Run(() => lobby.Net(1).Nickname = "Bo~" + friendVersion);
        // Finds the row afresh at each call, so it does not matter whether the list replaces its
        // rows on a change. The nickname carries the version after a tilde: "Bo~0.72" shows as the
        // name Bo and the version 0.72.
        PlayerListEntry BosRow() => lobby.View(0).PlayerList.Children.Cast<PlayerListEntry>().Single(r => r.PlayerNameText.Text == "Bo");
        lobby.Until(() => BosRow().PlayerVersionText.Text.Contains(friendVersion), "Bo's version on Ann's list");
        Assert.Equal($"<color=#{colour}>{friendVersion}</color>", BosRow().PlayerVersionText.Text);
        Assert.Equal(advice, BosRow().PlayerAdviceText.ActiveSelf);
        Assert.True(BosRow().PlayerVersionText.ActiveSelf, "another version shows");
        var annsRow = lobby.View(0).PlayerList.Children.Cast<PlayerListEntry>().Single(r => r.PlayerNameText.Text == "Ann");
        Assert.False(annsRow.PlayerVersionText.ActiveSelf, "a version like ours is left out");
        // Checked for the older friend alone, as the advice is hidden in the other case.
        if (advice) Assert.Equal("ask your friend\nto upgrade to " + AppVersion.TEXT, BosRow().PlayerAdviceText.Text);

        lobby.Until(() => lobby.View(0).StartGameButton.ActiveInHierarchy, "the Start button");
        lobby.Click(0, lobby.View(0).StartGameButton);
        lobby.Until(() => lobby.Scene(0) == LobbyFixture.GAME_SCENE && lobby.Scene(1) == LobbyFixture.GAME_SCENE, "the table");
        // Both devices must reach the same answer: with a friend on 0.72 the feature is off on
        // Ann's newer app too.
        Assert.All(new[] { 0, 1 }, d => Assert.Equal(tilesInHand, lobby.Sim[d].Run(() => Globals._supportsTilesInHand)));
        // True in both rows, so 0.72 is already recent enough for this feature.
        Assert.All(new[] { 0, 1 }, d => Assert.True(lobby.Sim[d].Run(() => Globals._supportsVietnamese)));
    }

    /// <summary>
    /// Covers a race between a start and a join: the master presses Start without yet knowing of
    /// the third player, whose older version must still count.
    /// </summary>
    [Fact]
    public void A_player_who_joins_as_the_master_presses_start_counts_for_the_features_on_every_device()
    {
        var lobby = new LobbyFixture(3);
        lobby.EnterName(0, "Ann");
        var code = lobby.OpenTable(0);
        lobby.JoinTable(1, "Bo", code);
        // Ann must know of Bo before the links slow down, so that Cy is the one player she has yet
        // to hear of.
        lobby.Until(() => lobby.View(0).StartGameButton.ActiveInHierarchy && lobby.View(0).PlayerList.Children.Count == 2, "Ann's Start button");

        // Cy's older app asks to join in the frame of the master's Start; the server takes the join
        // first, but the master hears of it much later than the others.
        lobby.Network.Latency = TimeSpan.FromMilliseconds(5);
        // The game code carries its region, which Cy needs because a room can be joined only where
        // it was opened.
        var region = lobby.Sim[2].Run(() => new GameNameEncoder().GetRegion(code, out _))!;
        // Cy connects through the network directly, not with JoinTable, which would type the code
        // and wait for the seat. That leaves the join itself to be sent at a chosen moment.
        lobby.Sim[2].Run(() =>
        {
            lobby.Net(2).Nickname = "Cy~0.64";
            lobby.Net(2).ConnectToRegion(region);
        });
        lobby.Until(() => lobby.Net(2).IsReady, "Cy's connection");
        // Slowed only once Cy is connected. With 150 ms against 5 ms for the others, news of the
        // join reaches Ann long after her Start has gone out.
        lobby.Network.Links[0].Latency = TimeSpan.FromMilliseconds(150);

        // The click is spelled out because Click runs a frame after the release. Here the release
        // and Cy's join must both be in place before the same frame runs.
        var start = lobby.ScreenPoint(lobby.View(0).StartGameButton);
        lobby.Sim[0].Mouse(start, leftDown: true);
        lobby.Sim.Frame();
        lobby.Sim[0].Mouse(start, leftDown: false);
        lobby.Sim[2].Run(() => lobby.Net(2).JoinRoom(code));
        lobby.Sim.Frame();

        lobby.Until(() => Enumerable.Range(0, 3).All(d => lobby.Scene(d) == LobbyFixture.GAME_SCENE), "the table on every device");
        // The flag has to be off on Ann's device as well, although she pressed Start before
        // hearing of Cy's 0.64.
        Assert.All(Enumerable.Range(0, 3), d => Assert.False(lobby.Sim[d].Run(() => Globals.DecimalScores), $"decimal scores on device {d}"));
    }

    [Fact]
    public void A_full_table_fits_the_room_panel_and_the_others_read_whom_it_waits_for()
    {
        var lobby = new LobbyFixture(4);
        lobby.EnterName(0, "Ann");
        var code = lobby.OpenTable(0);
        foreach (var (device, name) in new[] { (1, "Bo"), (2, "Cy"), (3, "Di") })
            lobby.JoinTable(device, name, code);
        // Each device builds its own list, so the layout is measured only after all four have
        // every row.
        lobby.Until(() => Enumerable.Range(0, 4).All(d => lobby.View(d).PlayerList.Children.Count == 4), "four rows everywhere");
        lobby.Until(() => lobby.View(0).StartGameButton.ActiveInHierarchy, "the master's Start button");

        foreach (var device in Enumerable.Range(0, 4))
        {
            var view = lobby.View(device);
            // The master gets the Start button where the others get the waiting text, so the same
            // layout checks run on whichever is shown.
            UiElement action = device == 0 ? view.StartGameButton : view.WaitingForMasterText;
            Assert.True(action.ActiveInHierarchy, $"{action.Name} on device {device}");
            var panel = view.InsideRoomPanel.Rect;
            // A rectangle cut to the panel equals itself only if it lies wholly inside, so a part
            // that sticks out on any edge fails.
            foreach (var part in view.PlayerList.Children.Append(action).Append(view.LeaveGameButton))
                Assert.Equal(part.Rect, part.Rect.Intersect(panel));
            // An overlap of height zero means the two do not cover each other; rows that merely
            // touch the action still pass.
            foreach (var row in view.PlayerList.Children)
                Assert.Equal(0, row.Rect.Intersect(action.Rect).Height);
            Assert.Equal(0, action.Rect.Intersect(view.LeaveGameButton.Rect).Height);
        }
        Assert.False(lobby.View(0).WaitingForMasterText.ActiveInHierarchy);
        Assert.All(new[] { 1, 2, 3 }, d => Assert.Equal("Waiting for Ann to start", lobby.View(d).WaitingForMasterText.Text));
    }

    [Fact]
    public void When_the_master_leaves_the_start_button_moves_to_the_new_master()
    {
        var lobby = new LobbyFixture(2);
        lobby.EnterName(0, "Ann");
        var code = lobby.OpenTable(0);
        lobby.JoinTable(1, "Bo", code);
        lobby.Until(() => lobby.View(0).PlayerList.Children.Count == 2 && lobby.View(0).StartGameButton.ActiveInHierarchy, "Ann's Start button");
        // Shows that Bo lacks the button beforehand, so its appearance below is due to Ann's
        // leaving.
        Assert.False(lobby.View(1).StartGameButton.ActiveInHierarchy);

        lobby.Click(0, lobby.View(0).LeaveGameButton);
        lobby.Until(() => lobby.View(1).StartGameButton.ActiveInHierarchy, "Bo's Start button");
        Assert.False(lobby.View(1).WaitingForMasterText.ActiveInHierarchy);
        // Waited for separately, because Bo's change of master says nothing about how far Ann's
        // own screen has got.
        lobby.Until(() => lobby.View(0).LoginPanel.ActiveInHierarchy, "Ann back on the login panel");
        Assert.Equal("", lobby.View(0).RoomToJoinInput.Text);
        Assert.Single(lobby.View(1).PlayerList.Children);
    }

    [Fact]
    public void A_lost_connection_is_shown_with_its_cause_in_the_error_and_status_lines()
    {
        var lobby = new LobbyFixture(1);
        lobby.EnterName(0, "Ann");
        lobby.OpenTable(0);
        lobby.Until(() => lobby.View(0).ConnectionStatusInsideText.Text.EndsWith("InRoom"), "the state in the status line");
        Assert.Contains(AppVersion.TEXT + " / ", lobby.View(0).ConnectionStatusInsideText.Text);
        // The text is kept up to date while the line is hidden, which is why it could be read
        // above before the setting is switched on.
        Assert.False(lobby.View(0).ConnectionStatusInsideText.ActiveSelf, "the state is for a player who asks for the connection details");
        lobby.Sim[0].Run(() => Game.Persistence.Settings.ConnectionDetails = true);
        lobby.Until(() => lobby.View(0).ConnectionStatusInsideText.ActiveSelf, "the status line with the connection details");

        // Cuts the connection from the network's side, so the lobby has to notice the loss without
        // a click on Leave.
        foreach (var link in lobby.Network.Links) link.Drop();
        lobby.Until(() => lobby.ErrorLine(0).StartsWith("Disconnected due to "), "the error line");
        // The error line and the status line are polled one after the other, so neither is assumed
        // to change in the same frame as the other.
        lobby.Until(() => lobby.View(0).ConnectionStatusText.Text.Contains(" due to "), "the status line");
        Assert.True(lobby.View(0).LoginPanel.ActiveInHierarchy);
        Assert.EndsWith("Disconnected due to ConnectionLost", lobby.View(0).ConnectionStatusText.Text);
    }

    [Fact]
    public void The_name_is_kept_and_a_return_to_the_lobby_shows_it_without_the_splash_delay()
    {
        var lobby = new LobbyFixture(1);
        Assert.Equal("", lobby.View(0).PlayerNameInput.Text);
        Assert.False(lobby.View(0).CreateGameButton.ActiveInHierarchy);
        // Typed with a space at either end to show that the stored name is trimmed: " Ann " is
        // kept as "Ann".
        lobby.EnterName(0, " Ann ");
        lobby.Sim.Frame();
        Assert.Equal("Ann", lobby.Sim[0].Run(() => lobby.Sim[0].Device.Preferences.GetString(LobbyMainPanel.PREFERENCE_PLAYER_NAME)));
        Assert.Equal(LobbyMainPanel.NAME_Y_FILLED, lobby.View(0).PlayerNameInput.AnchoredPosition.Y);

        // Leaves for the table scene and comes back on the same device, so the lobby is built anew
        // while the preferences and the running app remain.
        lobby.Sim[0].Run(() => lobby.Sim[0].Device.Scenes.Load(LobbyFixture.GAME_SCENE));
        lobby.Sim.Frame();
        lobby.Sim[0].Run(() => lobby.Sim[0].Device.Scenes.Load(com.kestrom.vantrelle.LobbyScene.NAME));
        // Two frames are far fewer than the 120 the fixture allows for the first showing, so a
        // repeated splash delay would fail the next check.
        lobby.Sim.Frames(2);
        Assert.True(lobby.View(0).MainPanel.ActiveSelf, "no splash delay the second time");
        // The new field was never typed into; its text comes from the stored name, which is enough
        // to bring up the create button.
        Assert.Equal("Ann", lobby.View(0).PlayerNameInput.Text);
        Assert.True(lobby.View(0).CreateGameButton.ActiveInHierarchy);
    }
}

/*
 * Drives the settings dialog in the lobby by clicks and checks where a change goes: to the other
 * players in the room, to those who join later, and to the device's own store. The first class
 * works with several players and follows the signature, which names the author of the settings in
 * force. The second has a single player and checks the stored texts in both directions, as written
 * by the dialog and as read by a newly loaded lobby. None of it touches the values a wall is built
 * from.
 */
using com.kestrom.vantrelle;
using MahjongTable.Game;
using MahjongTable.Game.Persistence;
using MahjongTable.Simulation.lobby;

namespace MahjongTable.Simulation.settings;

public class SettingsInLobbyTests
{
    static bool Animals(LobbyFixture lobby, int device) => lobby.Sim[device].Run(() => Settings.Chosen._animals);

    static string? Signature(LobbyFixture lobby, int device) => lobby.Sim[device].Run(() => Settings._signature);

    /// <summary>Opens the dialog from the room panel, switches the animals on with a click on their row, and closes it.</summary>
    static void SwitchAnimalsOn(LobbyFixture lobby, int device)
    {
        // The asserts between the clicks tell a dialog that did not open, a row that did not flip
        // and a dialog that did not close apart, so a failure points at the step that caused it.
        lobby.Click(device, lobby.View(device).RoomSettingsButton);
        var dialog = lobby.Sim[device].Run(() => Settings.One!.Dialog!);
        Assert.True(dialog.Root.ActiveInHierarchy, "the dialog shows");
        lobby.Click(device, dialog.Find("Animals")!);
        Assert.True(dialog.Find("AnimalsOn")!.ActiveSelf, "the row flipped");
        lobby.Click(device, dialog.BackButton);
        Assert.False(dialog.Root.ActiveInHierarchy, "the dialog closed");
    }

    [Fact]
    public void A_change_in_the_room_reaches_every_player_and_a_later_one_with_its_author()
    {
        var lobby = new LobbyFixture(3);
        lobby.EnterName(0, "Ann");
        var code = lobby.OpenTable(0);
        lobby.JoinTable(1, "Bob", code);
        // Bob's device must have received Ann's settings before he changes them. The signature is
        // the sign of that, since the animals are still off on both devices.
        lobby.Until(() => Signature(lobby, 1) == "Ann", "the master's settings on joining");

        SwitchAnimalsOn(lobby, 1);
        lobby.Until(() => Animals(lobby, 0) && Animals(lobby, 1), "the change on both devices");
        Assert.All(new[] { 0, 1 }, d => Assert.Equal("Bob", Signature(lobby, d)));

        // Cid joins after the change was sent, so he can get it only from what the room kept. The
        // signature has to be Bob's, although Ann opened the table.
        lobby.JoinTable(2, "Cid", code);
        lobby.Until(() => Signature(lobby, 2) == "Bob", "the kept change on the later player");
        Assert.True(Animals(lobby, 2));
        lobby.Sim.Frames(2);
        // The text is read from the device's preferences, not from Settings, to show that settings
        // received from another player are stored too. Index 2 is the third character of the
        // flags.
        var stored = lobby.Sim[2].Run(() => lobby.Sim[2].Device.Preferences.GetString(Settings.GAME_SETTINGS_KEY));
        Assert.Equal('1', stored[2]); // the animals' flag, kept on the device for the next start

        // Nothing of the lobby's table is in effect yet: the settings wait for a wall.
        Assert.All(new[] { 0, 1, 2 }, d => Assert.False(lobby.Sim[d].Run(() => Globals.animalsToggle)));
    }

    [Fact]
    public void The_caption_names_the_author_and_the_dialog_follows_a_change_while_it_is_open()
    {
        var lobby = new LobbyFixture(2);
        lobby.EnterName(0, "Ann");
        var code = lobby.OpenTable(0);
        lobby.JoinTable(1, "Bob", code);
        lobby.Click(0, lobby.View(0).RoomSettingsButton);
        var annDialog = lobby.Sim[0].Run(() => Settings.One!.Dialog!);
        Assert.Equal(Settings.CAPTION_PREFIX + "Ann", annDialog.Caption.Text);

        SwitchAnimalsOn(lobby, 1);
        // Ann's dialog was opened before the change and is not reopened, so the row and the
        // caption have to be updated in place.
        lobby.Until(() => annDialog.Find("AnimalsOn")!.ActiveSelf, "the open dialog to show the change");
        Assert.Equal(Settings.CAPTION_PREFIX + "Bob", annDialog.Caption.Text);
        Assert.False(annDialog.Find("AnimalsOff")!.ActiveSelf);
    }
}

public class SettingsOnTheDeviceTests
{
    [Fact]
    public void Alone_the_dialog_keeps_both_texts_on_the_device_and_a_new_lobby_reads_them_back()
    {
        var lobby = new LobbyFixture(1);
        lobby.EnterName(0, "Ann");
        lobby.Click(0, lobby.View(0).SettingsButton);
        var dialog = lobby.Sim[0].Run(() => Settings.One!.Dialog!);
        lobby.Click(0, dialog.Find("Animals")!);
        // The left-handed row is clicked only after its tab has been activated.
        dialog.TabSwitcher.ActivateTab(2);
        lobby.Click(0, dialog.Find("LeftHanded")!);
        lobby.Click(0, dialog.BackButton);
        lobby.Sim.Frames(2);

        var store = lobby.Sim[0].Device.Preferences;
        Assert.Equal('1', store.GetString(Settings.GAME_SETTINGS_KEY)[2]);
        // One click in each tab ends up in a different text: the animals under the game settings
        // key, the left-handed choice under the user preferences key.
        Assert.Equal("11111 50  00", store.GetString(Settings.USER_PREFERENCES_KEY));
        Assert.Equal("Ann", lobby.Sim[0].Run(() => Settings._signature));

        // Both values are written behind the back of the running lobby. They can show up in the
        // results below only if loading the scene again reads the store.
        store.SetString(Settings.GAME_SETTINGS_KEY, "1101100100000000 144 250 pon 3 16");
        store.SetString(Settings.USER_PREFERENCES_KEY, "00111 20 10");
        lobby.Sim[0].Run(() => lobby.Sim[0].Device.Scenes.Load(LobbyScene.NAME));
        lobby.Sim.Frames(3);
        var (chosen, preferences) = lobby.Sim[0].Run(() => (Settings.GameSettingsString, Globals.UserPreferencesString));
        Assert.Equal("1101100100000000 144 250 pon 3 16", chosen);
        // The preferences went in ending with 10 and come out ending with 100, so this compares
        // the text as written afresh from the values read, not the stored string itself.
        Assert.Equal("00111 20 100", preferences);
    }
}

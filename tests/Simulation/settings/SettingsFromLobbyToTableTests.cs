/*
 * Follows one settings object and its dialog from the lobby into the game scene on a two-player
 * table. The references are taken before the game starts and compared afterwards, so a rebuilt
 * object would fail the test. The second player then flips a setting through the game menu and
 * closes the dialog with Escape, and the log shows how often the change was sent.
 */
using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Persistence;
using MahjongTable.Game.Scenes;
using MahjongTable.Game.Ui;
using MahjongTable.Simulation.lobby;

namespace MahjongTable.Simulation.settings;

public class SettingsFromLobbyToTableTests
{
    [Fact]
    public void The_lobby_s_dialog_goes_to_the_table_where_Escape_closes_it_and_sends_a_change_once()
    {
        var lobby = new LobbyFixture(2);
        // The table scene must be registered on both devices before Start is clicked, since both
        // have to load it.
        foreach (var device in lobby.Sim.Devices) GameScene.Register(device.Device);
        lobby.EnterName(0, "Ann");
        var code = lobby.OpenTable(0);
        lobby.JoinTable(1, "Bob", code);
        var lobbySettings = lobby.Sim[1].Run(() => Settings.One);
        lobby.Until(() => lobby.View(0).StartGameButton.ActiveInHierarchy, "the master's Start button");
        lobby.Click(0, lobby.View(0).StartGameButton);
        lobby.Until(() => Enumerable.Range(0, 2).All(d => lobby.Sim[d].Run(() => GameController.OneOrNull?.IsWallComplete == true)), "the table on both devices", 900);

        var (settings, dialog) = lobby.Sim[1].Run(() => (Settings.One!, Settings.One!.Dialog!));
        Assert.Same(lobbySettings, settings);
        Assert.True(settings.IsInGame);
        Assert.NotNull(dialog.Root.Canvas);
        Assert.Equal("SettingsAnchor", lobby.Sim[1].Run(() => dialog.Root.Canvas!.GameObject.Name));

        var menus = lobby.Sim[1].Run(() => ButtonHandler.one!.View);
        lobby.Click(1, menus.GameMenuBtn);
        lobby.Click(1, menus.SettingsBtn);
        Assert.True(dialog.Root.ActiveInHierarchy, "the game menu's settings item opens the dialog");
        lobby.Click(1, dialog.Find("Jokers")!);
        // Escape is held for one frame and released for the next, so the dialog sees one press.
        lobby.Sim[1].Input.SetKey(Key.Escape, true);
        lobby.Sim.Frame();
        lobby.Sim[1].Input.SetKey(Key.Escape, false);
        lobby.Sim.Frame();
        Assert.False(dialog.Root.ActiveInHierarchy, "Escape closes it");
        lobby.Until(() => lobby.Sim[0].Run(() => Settings.Chosen._jokers), "the change at the master");
        // The change has already arrived; this further second lets a second message show up in the
        // count.
        lobby.Sim.Seconds(1);
        // One message, received by each of the two devices.
        Assert.Equal(2, lobby.Sim.Logs.Count(LogLevel.Info, "game settings changed by Bob"));
    }
}

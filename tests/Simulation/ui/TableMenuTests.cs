/*
 * Drives the table menus of a single simulated player through real pointer clicks and checks what
 * the buttons do. Each test gets a fresh table from AloneAtTable, clicks through TableMenus and
 * reads the outcome from the device's view or the table's state. A menu has to be opened before
 * one of its items is clicked, because the items are inactive while it is shut.
 */
using com.kestrom.vantrelle;
using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Scenes;
using MahjongTable.Game.Ui;
using MahjongTable.Simulation.Harness;
using static MahjongTable.Simulation.Ui.TableMenus;

namespace MahjongTable.Simulation.Ui;

public class TableMenuTests
{
    const int MAX_FRAMES = 600;

    /// <summary>One player at a table: in a room of its own, or offline.</summary>
    static TableSimulation AloneAtTable(bool offline = false)
    {
        var table = new TableSimulation(1, alone: offline);
        table.Sim[0].Run(() => LobbyScene.Register(Device.Current));
        // Returning only once the wall is complete gives every test the same starting point, with
        // a table that is ready for a deal.
        table.Sim.Until(() => table.On(0, t => t.IsWallComplete), MAX_FRAMES, "the wall");
        return table;
    }

    [Fact]
    public void A_menu_opens_on_its_button_and_the_next_click_on_the_table_closes_it_without_reaching_the_table()
    {
        var table = AloneAtTable();
        var device = table.Sim[0];
        var presses = 0;
        // Counts the presses that get through to the table, which tells a click the menu swallowed
        // from one the table took.
        table.On(0, t => t.PressAccepted += _ => presses++);
        // The click below lands where a column item may be; with nothing to open, those items take no click.
        device.Run(() =>
        {
            ButtonHandler.one!.OpenSettings = null;
            ButtonHandler.one.OpenHelp = null;
            ButtonHandler.one.Reload = null;
        });

        Click(table.Sim, device, v => v.GameMenuBtn);
        Assert.True(IsOpen(device));
        Assert.All(View(device).GameMenuItems, item => Assert.True(item.ActiveInHierarchy));
        Assert.All(View(device).HandMenuItems, item => Assert.False(item.ActiveInHierarchy));

        table.Sim.Seconds(1);
        Click(table.Sim, device, device.ScreenCentre);
        Assert.False(IsOpen(device));
        // The closing click was used up by the menu, so the count has not moved.
        Assert.Equal(0, presses);
        Assert.All(View(device).GameMenuItems, item => Assert.False(item.ActiveInHierarchy));

        // With the menus shut the same click reaches the table again.
        table.Sim.Seconds(1);
        Click(table.Sim, device, device.ScreenCentre);
        // Exactly one shows both that the counter works and that the earlier click was not merely
        // delayed.
        Assert.Equal(1, presses);
    }

    [Fact]
    public void At_a_connected_table_the_status_lines_stay_away_until_the_player_asks_for_connection_details()
    {
        var table = AloneAtTable();
        var device = table.Sim[0];
        table.Sim.Seconds(4);
        Assert.False(View(device).PlayerInfo1.ActiveSelf);
        Assert.False(View(device).PlayerInfo2.ActiveSelf);

        // Set inside Run so that it applies to this device; no click or reload follows, so the
        // running table has to pick the change up by itself.
        device.Run(() => Game.Persistence.Settings.ConnectionDetails = true);
        table.Sim.Seconds(3.5);
        Assert.True(View(device).PlayerInfo1.ActiveSelf);
        Assert.Equal(AppVersion.TEXT + " / Desktop", View(device).PlayerInfo1.Text);
        Assert.True(View(device).PlayerInfo2.ActiveSelf);
        // Only a fragment is compared, which leaves the rest of the line free to vary.
        Assert.Contains("fps Q", View(device).PlayerInfo2.Text);
    }

    [Fact]
    public void Opening_one_menu_closes_the_other()
    {
        var table = AloneAtTable();
        var device = table.Sim[0];
        Click(table.Sim, device, v => v.GameMenuBtn);
        // The first menu is still open here, and unlike a click on the table this one must also
        // open something.
        Click(table.Sim, device, v => v.HandMenuBtn);
        Assert.True(IsOpen(device));
        Assert.All(View(device).HandMenuItems, item => Assert.True(item.ActiveInHierarchy));
        Assert.All(View(device).GameMenuItems, item => Assert.False(item.ActiveInHierarchy));
    }

    [Fact]
    public void The_deal_item_deals_and_closes_both_menus()
    {
        var table = AloneAtTable();
        var device = table.Sim[0];
        Click(table.Sim, device, v => v.GameMenuBtn);
        Click(table.Sim, device, v => v.DealTilesBtn);
        Assert.False(IsOpen(device));
        // The menus shut at once but the deal takes further frames, so it is waited for. At least
        // 13 lets a hand with an extra tile pass as well.
        table.Sim.Until(() => table.On(0, t => t.GetNumHandTilesInfo(TableSide.LocalSide)) >= 13, MAX_FRAMES, "the deal");
    }

    [Fact]
    public void Stand_up_is_usable_only_while_the_hand_is_shown_or_laid_down_and_win_on_a_shown_hand_changes_nothing()
    {
        var table = AloneAtTable();
        var device = table.Sim[0];
        // Asks the button anew on each call, so the checks below follow the hand as it changes.
        bool StandUpUsable() => device.Run(() => ButtonHandler.one!.View.StandUpBtn.Interactable);
        // At the start the hand is neither shown nor face down, so there is nothing to stand up
        // from.
        Assert.False(StandUpUsable());

        Click(table.Sim, device, v => v.HandMenuBtn);
        Click(table.Sim, device, v => v.WinBtn);
        table.Sim.Seconds(0.5);
        Assert.True(table.On(0, t => t.IsLocalHandRevealed));
        Assert.True(StandUpUsable());

        // A second win on a shown hand sends nothing; the menus still close.
        var warnings = table.Sim.Logs.Lines(LogLevel.Warning).Count;
        Click(table.Sim, device, v => v.HandMenuBtn);
        Click(table.Sim, device, v => v.WinBtn);
        Assert.False(IsOpen(device));
        Assert.True(table.On(0, t => t.IsLocalHandRevealed));
        Assert.Equal(warnings, table.Sim.Logs.Lines(LogLevel.Warning).Count);

        Click(table.Sim, device, v => v.HandMenuBtn);
        Click(table.Sim, device, v => v.StandUpBtn);
        table.Sim.Seconds(0.5);
        Assert.False(table.On(0, t => t.IsLocalHandRevealed));
        Assert.False(StandUpUsable());

        // The same round again for a hand laid face down, the other state that makes the button
        // usable.
        Click(table.Sim, device, v => v.HandMenuBtn);
        Click(table.Sim, device, v => v.TurnDownBtn);
        table.Sim.Seconds(0.5);
        Assert.True(table.On(0, t => t.IsLocalHandFaceDown));
        Assert.True(StandUpUsable());

        Click(table.Sim, device, v => v.HandMenuBtn);
        Click(table.Sim, device, v => v.StandUpBtn);
        table.Sim.Seconds(0.5);
        Assert.False(table.On(0, t => t.IsLocalHandFaceDown));
    }

    [Fact]
    public void Help_settings_and_reload_are_disabled_until_something_opens_them()
    {
        var table = AloneAtTable();
        var device = table.Sim[0];
        var opened = 0;
        device.Run(() =>
        {
            ButtonHandler.one!.OpenSettings = null;
            ButtonHandler.one.OpenHelp = null;
            ButtonHandler.one.Reload = null;
        });
        Assert.False(device.Run(() => ButtonHandler.one!.View.SettingsBtn.Interactable));
        // Giving the button something to call is what makes it usable; the counter then shows that
        // one click calls it once.
        device.Run(() => ButtonHandler.one!.OpenSettings = () => opened++);
        Click(table.Sim, device, v => v.GameMenuBtn);
        Click(table.Sim, device, v => v.SettingsBtn);
        Assert.Equal(1, opened);
        // The other two handlers are still null, so enabling settings must not have enabled their
        // buttons.
        Assert.False(device.Run(() => ButtonHandler.one!.View.HelpBtn.Interactable));
        Assert.False(device.Run(() => ButtonHandler.one!.View.ReloadBtn.Interactable));
    }

    [Fact]
    public void Exit_while_offline_goes_straight_to_the_lobby()
    {
        var table = AloneAtTable(offline: true);
        var device = table.Sim[0];
        Click(table.Sim, device, v => v.GameMenuBtn);
        Click(table.Sim, device, v => v.ExitGameBtn);
        table.Sim.Frame();
        // No answer is clicked on the way, so a confirmation question would leave the table scene
        // active and fail here.
        Assert.Equal(LobbyScene.NAME, device.Run(() => Device.Current.Scenes.ActiveScene));
    }
}

/*
 * Checks when a settings change takes effect at a running table. The tests keep two states apart:
 * Settings.Chosen, which a change updates on every device soon after it is sent, and the values in
 * Globals, which describe the wall in play and follow only when a new wall is built. Call buttons
 * and wall numbers are the exception and apply as the dialog closes. Most tests make a change on
 * one simulated device, run the simulation until all agree, then compare tile counts and table
 * dumps.
 */
using MahjongTable.Game;
using MahjongTable.Game.Network;
using MahjongTable.Game.Persistence;
using MahjongTable.Game.Scenes;
using MahjongTable.Game.Ui;
using MahjongTable.Simulation.Harness;

namespace MahjongTable.Simulation.settings;

public class SettingsAtTableTests
{
    /// <summary>The device chooses the animal tiles and sends its settings to everybody, as closing its dialog does.</summary>
    static void ChooseAnimals(TableSimulation table, int device) => table.Sim[device].Run(() =>
    {
        // Sets only this device's choice; the call after it carries the choice to the others.
        Settings.Chosen._animals = true;
        Settings.One!.PropagateGameSettings();
    });

    /// <summary>
    /// Runs the condition inside each device in turn, because the statics it reads, such as Globals
    /// and Settings, belong to the device being run.
    /// </summary>
    static bool AllDevices(TableSimulation table, Func<bool> holds) => table.Sim.Devices.All(device => device.Run(holds));

    /// <summary>Every device holds a whole wall of the given size and writes the same table dump.</summary>
    static void SettleOnOneWall(TableSimulation table, int tiles, string what)
    {
        // Size and completeness come first, since the devices could already agree on the old
        // wall's dump before the new one is built.
        table.Sim.Until(() => AllDevices(table, () => Globals.numTiles == tiles && GameController.one.IsWallComplete), TableSimulation.MAX_FRAMES, what);
        table.Settle(t => TableDump.Write(t), "the same table on every device");
    }

    [Fact]
    public void A_change_on_a_non_master_reaches_everybody_at_once_and_the_table_with_the_next_wall()
    {
        var table = new TableSimulation(4);
        ChooseAnimals(table, 1);
        table.Sim.Until(() => AllDevices(table, () => Settings.Chosen._animals), TableSimulation.MAX_FRAMES, "the change on every device");
        // Device 1 plays as Player B, so each device must show that name and not its own.
        Assert.True(AllDevices(table, () => Settings._signature == "Player B"), "every device names the author");

        table.Sim.Seconds(1);
        // A second after the choice arrived, the wall still counts 144 tiles and the animals
        // toggle is still off: the choice alone rebuilds nothing.
        Assert.True(AllDevices(table, () => !Globals.animalsToggle && Globals.numTiles == 144 && GameController.one.IsWallComplete),
            "the wall on the table stays as it was built");

        // Device 2 starts the game although device 1 made the change, which shows that the change
        // is used by whoever builds the wall.
        table.On(2, t => t.newGame());
        SettleOnOneWall(table, 144 + Globals.NUMBER_ANIMALS, "the new wall with the animals");
        Assert.True(AllDevices(table, () => Globals.animalsToggle));
    }

    [Theory]
    [InlineData(20, 0, 1)]
    [InlineData(20, 0, 2)]
    [InlineData(60, 40, 3)]
    [InlineData(90, 80, 4)]
    public void A_change_and_a_new_game_at_the_same_moment_end_with_one_set_on_every_device(int latencyMs, int jitterMs, int seed)
    {
        var table = new TableSimulation(4, latencyMs, jitterMs, seed);
        ChooseAnimals(table, 1);
        // The simulation is not advanced between the change and this call, so device 2 starts its
        // game before the change can reach it. That is why the wall expected below has 144 tiles,
        // without the animals.
        table.On(2, t => t.newGame());
        table.Sim.Until(() => AllDevices(table, () => Settings.Chosen._animals), TableSimulation.MAX_FRAMES, "the change on every device");
        // The new wall is built of what its builder had chosen when it built it, on every device alike.
        SettleOnOneWall(table, 144, "the wall of the new game");

        // By now every device has the change, so a game started by yet another device must include
        // the animals.
        table.On(3, t => t.newGame());
        SettleOnOneWall(table, 144 + Globals.NUMBER_ANIMALS, "the next wall, with the change");
    }

    [Fact]
    public void A_change_made_in_the_dialog_at_the_table_says_it_waits_for_the_new_wall()
    {
        var table = new TableSimulation(2);
        var dialog = table.Sim[1].Run(() =>
        {
            SettingsKeeper.OpenSettingsDialog();
            var panel = Settings.One!.Dialog!;
            // The choice is shown by which object of the On and Off pair is active, so both are
            // switched before the dialog is told of the change.
            panel.Find("JokersOn")!.SetActive(true);
            panel.Find("JokersOff")!.SetActive(false);
            SettingsKeeper.OnInputFieldChanged(panel.Find("JokersOn")!);
            SettingsKeeper.OnSettingsBackButtonClicked();
            return panel;
        });
        Assert.False(dialog.Root.ActiveInHierarchy, "the dialog closed");
        // Gives the text only while the info object is active, and null when it is hidden or there
        // is no entry.
        string? Info() => table.Sim[1].Run(() => TableSettingsEntry.One is { Info.ActiveSelf: true } entry ? entry.Info.Text : null);
        // The message comes with a delay: nothing after half a second, the text after a full one.
        table.Sim.Seconds(0.5);
        Assert.Null(Info());
        table.Sim.Seconds(0.5);
        Assert.Equal(Settings.NEW_WALL_MESSAGE, Info());
        table.Sim.Until(() => AllDevices(table, () => Settings.Chosen._jokers), TableSimulation.MAX_FRAMES, "the change on both devices");
        // Jokers are chosen on both devices by now, yet the wall in play still has its 144 tiles
        // and no jokers.
        Assert.True(AllDevices(table, () => !Globals.jokersToggle && Globals.numTiles == 144));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Call_buttons_and_wall_numbers_changed_in_the_dialog_take_effect_when_it_closes(bool on)
    {
        var table = new TableSimulation(1);
        table.On(0, t =>
        {
            // Both options start opposite to the wanted value, so the checks at the end cannot
            // pass unless the dialog changed something.
            Globals.CallButtons = !on;
            Globals.WallCountLabelsWanted = !on;
            CallPanel.One.SetUp();
            t.AreWallCountLabelsShown = true;
        });
        table.Sim[0].Run(() =>
        {
            SettingsKeeper.OpenSettingsDialog();
            var panel = Settings.One!.Dialog!;
            foreach (var name in new[] { "CallButtons", "WallNumbers" })
            {
                // With on true, the object named with the ON suffix becomes active and the OFF one
                // inactive; with on false it is the reverse.
                panel.Find(name + SettingsDialog.ON)!.SetActive(on);
                panel.Find(name + SettingsDialog.OFF)!.SetActive(!on);
                SettingsKeeper.OnInputFieldChanged(panel.Find(name + SettingsDialog.ON)!);
            }
            SettingsKeeper.OnSettingsBackButtonClicked();
        });
        var (strips, words, labels) = table.On(0, t => (CallPanel.One.CallPanels.Count(strip => strip.ActiveSelf),
            CallPanel.One.ItemsOf(0).Count + CallPanel.One.ItemsOf(1).Count, t.TileControllers.Count(tile => tile.TheWallCountLabel.Label != null)));
        Assert.Equal(on ? 2 : 0, strips);
        Assert.Equal(on ? 5 : 0, words);
        // One label is expected for every two tiles, so a wall of 144 tiles carries 72.
        Assert.Equal(on ? table.On(0, _ => Globals.numTiles / 2) : 0, labels);
    }

    [Fact]
    public void The_first_wall_is_built_of_the_master_s_settings_on_every_device()
    {
        // The simulation and room are put together by hand here because the jokers must be chosen
        // before the first wall is built.
        var sim = new Harness.Simulation(3, seed: 5);
        var room = new SimulatedRoom(sim, seed: 5, latencyMs: 40, jitterMs: 30);
        foreach (var device in sim.Devices) GameScene.Register(device.Device);
        // Only device 0 chooses jokers, and it also loads the level below; the other two keep
        // their own choice.
        sim[0].Run(() => Settings.Chosen._jokers = true);
        room.JoinAll();
        sim[0].Run(() => TableNetwork.Current.LoadLevel(GameScene.NAME));
        var tiles = 144 + Globals.NUMBER_JOKERS;
        // OneOrNull is needed because a device may not have its table yet while the scene loads.
        sim.Until(() => sim.Devices.All(d => d.Run(() => Globals.numTiles == tiles && GameController.OneOrNull?.IsWallComplete == true)),
            TableSimulation.MAX_FRAMES, "the master's wall on every device");
        Assert.Single(sim.Devices.Select(d => d.Run(() => TableDump.Write(GameController.one))).Distinct());
        Assert.False(sim[1].Run(() => Settings.Chosen._jokers), "a player's own choice stays as it was");
    }
}

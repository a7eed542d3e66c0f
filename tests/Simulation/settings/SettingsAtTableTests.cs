using MahjongTable.Game;
using MahjongTable.Game.Persistence;
using MahjongTable.Simulation.Harness;

namespace MahjongTable.Simulation.settings;

public class SettingsAtTableTests
{
    /// <summary>The device chooses the animal tiles and sends its settings to everybody, as closing its dialog does.</summary>
    static void ChooseAnimals(TableSimulation table, int device) => table.Sim[device].Run(() =>
    {
        Settings.Chosen._animals = true;
        Settings.One!.PropagateGameSettings();
    });

    static bool AllDevices(TableSimulation table, Func<bool> holds) => table.Sim.Devices.All(device => device.Run(holds));

    /// <summary>Every device holds a whole wall of the given size and writes the same table dump.</summary>
    static void SettleOnOneWall(TableSimulation table, int tiles, string what)
    {
        table.Sim.Until(() => AllDevices(table, () => Globals.numTiles == tiles && GameController.one.IsWallComplete), TableSimulation.MAX_FRAMES, what);
        table.Settle(t => TableDump.Write(t), "the same table on every device");
    }

    [Fact]
    public void A_change_on_a_non_master_reaches_everybody_at_once_and_the_table_with_the_next_wall()
    {
        var table = new TableSimulation(4);
        ChooseAnimals(table, 1);
        table.Sim.Until(() => AllDevices(table, () => Settings.Chosen._animals), TableSimulation.MAX_FRAMES, "the change on every device");
        Assert.True(AllDevices(table, () => Settings._signature == "Player B"), "every device names the author");

        table.Sim.Seconds(1);
        Assert.True(AllDevices(table, () => !Globals.animalsToggle && Globals.numTiles == 144 && GameController.one.IsWallComplete),
            "the wall on the table stays as it was built");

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
        table.On(2, t => t.newGame());
        table.Sim.Until(() => AllDevices(table, () => Settings.Chosen._animals), TableSimulation.MAX_FRAMES, "the change on every device");
        // The new wall is built of what its builder had chosen when it built it, on every device alike.
        SettleOnOneWall(table, 144, "the wall of the new game");

        table.On(3, t => t.newGame());
        SettleOnOneWall(table, 144 + Globals.NUMBER_ANIMALS, "the next wall, with the change");
    }
}

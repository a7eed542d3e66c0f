/*
 * Plants a flag by a drag on device 1, reloads from device 0, and waits until neither device
 * counts a flag as out.
 */
using System.Numerics;
using MahjongTable.Game;
using MahjongTable.Game.Persistence;
using MahjongTable.Game.Tiles;
using MahjongTable.Simulation.Harness;

namespace MahjongTable.Simulation.Markers;

/// <summary>A reload puts the planted flags away below the table on every device.</summary>
public class FlagReloadTests
{
    [Fact]
    public void A_reload_puts_every_planted_flag_away_on_every_device()
    {
        var table = new TableSimulation(2);
        var side = table.SideOf(1);
        MarkerPointer.Drag(table.Sim, table.Sim[1], LocalFrame.Point(side, 0.385f, -0.33f, 0), LocalFrame.Point(side, 0.1f, 0.05f, 0));
        table.Sim.Seconds(1);
        // The pattern also passes over null entries, so a missing flag is not counted as planted.
        int Planted(int device) => table.On(device, _ => FlagController._allOfUs.Count(flag => flag is { IsHidden: false }));
        Assert.All(new[] { 0, 1 }, device => Assert.Equal(1, Planted(device)));

        table.Sim[0].Run(() => ReloadManager.One.ReloadFromCurrentData());
        table.Sim.Until(() => Planted(0) == 0 && Planted(1) == 0, TableSimulation.MAX_FRAMES, "the flags away on both devices");
        // Another second shows that the flags stay away and do not come back late in the reload.
        table.Sim.Seconds(1);
        Assert.All(new[] { 0, 1 }, device => Assert.Equal(0, Planted(device)));
        // Hidden flags must still exist: four objects remain on each device.
        Assert.All(new[] { 0, 1 }, device => Assert.Equal(4, table.On(device, _ => FlagController._allOfUs.Count(flag => flag != null))));
    }
}

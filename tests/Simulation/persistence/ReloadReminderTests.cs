/*
 * Discards a tile from device 1's hand, has device 0 rebuild the table from its current data, and
 * then steps frame by frame until device 0 owns the re-created discard and shows it nudging.
 */
using MahjongTable.Game;
using MahjongTable.Game.Persistence;
using MahjongTable.Game.Tiles;
using MahjongTable.Simulation.Tiles;

namespace MahjongTable.Simulation.Persistence;

/// <summary>After a reload the table's last discard is nudged again, as it was after its discard.</summary>
public class ReloadReminderTests
{
    [Fact]
    public void The_last_discard_is_nudged_again_after_a_reload_on_the_device_that_rebuilt_it()
    {
        var tables = new TileTables(2, latencyMs: 20, jitterMs: 0);
        var pointer = new TablePointer(tables);
        PlayState.Deal(tables);
        var side = tables.SideOf(1);
        var tile = tables.Sim[1].Run(() => PlayState.HandTiles(side)[2].Idx);
        pointer.Play(pointer.Drag(1, tile, LocalFrame.Point(side, 0.12f, 0, 0)));
        tables.Sim.Until(() => tables.On(0, table => table.TileC(tile)?.GameObject.Tag) == TableSide.GetTag(side) + "Cemetery", TileTables.MAX_FRAMES,
            "the discard");
        tables.Sim.Seconds(3);

        tables.Sim[0].Run(() => ReloadManager.One.ReloadFromCurrentData());
        var reminded = false;
        // At most 360 frames, 6 s at 60 frames a second, are stepped singly so that a nudge seen
        // in just one frame still counts. A tile missing during the rebuild gives null, which
        // fails the pattern and keeps the loop going.
        for (var frame = 0; frame < 60 * 6 && !reminded; frame++)
        {
            tables.Sim.Frame();
            reminded = tables.On(0, table => table.TileC(tile) is { IsMine: true, IsReminding: true });
        }
        Assert.True(reminded, "the re-created last discard is nudged");
    }
}

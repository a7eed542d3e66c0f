/*
 * Checks with two simulated devices that a drag begun while a chat line is open does not discard
 * the tile. Player 1 opens the line, types and drags a hand tile to the discards; the tile must
 * stay in the hand on both devices. After Escape the same drag must discard it.
 */
using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Tiles;
using MahjongTable.Game.Ui;
using MahjongTable.Simulation.Tiles;

namespace MahjongTable.Simulation.Ui;

/// <summary>A tile let go while the player writes a chat line goes back where it came from.</summary>
public class ChatWhileDraggingTests
{
    [Fact]
    public void A_tile_let_go_while_the_chat_line_is_open_goes_back_and_is_discarded_once_the_line_is_closed()
    {
        var tables = new TileTables(2, latencyMs: 20, jitterMs: 0);
        var pointer = new TablePointer(tables);
        tables.On(0, table => table.autoDealTiles());
        tables.Sim.Until(() => tables.On(1, table => table.GetNumHandTilesInfo(tables.SideOf(1))) == 13, TileTables.MAX_FRAMES, "the deal");
        tables.Sim.Seconds(1);
        var device = tables.Sim[1];
        var side = tables.SideOf(1);
        // The index is kept because it finds the same tile on both devices later, whatever place
        // it then has.
        var tile = device.Run(() => PlayState.HandTiles(side)[3].Idx);
        var discards = LocalFrame.Point(side, 0.12f, 0, 0);

        Key(tables, device, Engine.Key.Enter);
        device.Input.Type("hi");
        tables.Sim.Frame();
        Assert.Equal("hi", device.Run(() => ChatBox.One.InputText));
        // The press on the tile takes the keyboard from the line, which sends it and opens the next one.
        pointer.Play(pointer.Drag(1, tile, discards));
        tables.Sim.Seconds(1);
        Assert.True(device.Run(() => ChatBox.One.IsActive), "the next line is open");
        Assert.Equal(new[] { "hi" }, device.Run(() => ChatBox.One.ShownTexts(side)));
        // Both devices are asked, so a discard seen by the other player alone would fail too.
        Assert.All(Enumerable.Range(0, 2), d => Assert.Equal(TableSide.GetTag(side) + "Hand", tables.On(d, table => table.TileC(tile)!.GameObject.Tag)));

        Key(tables, device, Engine.Key.Escape);
        Assert.False(device.Run(() => ChatBox.One.IsActive));
        // The identical drag now succeeds, so the open line was what held the first one back.
        pointer.Play(pointer.Drag(1, tile, discards));
        tables.Sim.Until(() => Enumerable.Range(0, 2).All(d => tables.On(d, table => table.TileC(tile)!.GameObject.Tag) == TableSide.GetTag(side) + "Cemetery"),
            TileTables.MAX_FRAMES, "the discard");
    }

    /// <summary>
    /// Press and release each get a frame of their own, so the device sees both states.
    /// </summary>
    static void Key(TileTables tables, Harness.SimulatedDevice device, Key key)
    {
        device.Input.SetKey(key, true);
        tables.Sim.Frame();
        device.Input.SetKey(key, false);
        tables.Sim.Frame();
    }
}

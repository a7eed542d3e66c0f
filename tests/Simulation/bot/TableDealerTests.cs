/*
 * Checks which device may deal, and on what prompt, at simulated tables of two or three devices.
 * Each test calls TableDealer.Begin, lets simulated time pass and counts the tiles in all hands
 * through HandTiles. A count of zero after a wait shows that nothing was dealt; the full count on
 * every device shows that one deal reached them all.
 */
using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Scenes;
using MahjongTable.Game.Ui;
using MahjongTable.Simulation.Tiles;

namespace MahjongTable.Simulation.Bot;

public class TableDealerTests
{
    [Fact]
    public void Asked_to_deal_at_a_shared_table_only_the_master_deals_once_every_player_is_seated()
    {
        var tables = new TileTables(3);
        // Device 1 asks first and alone, and gets a second in which a wrong deal would show.
        tables.Sim[1].Run(() => TableDealer.Begin(dealWhenSeated: true));
        tables.Sim.Seconds(1);
        Assert.Equal(0, HandTiles(tables, 1));

        tables.Sim[0].Run(() => TableDealer.Begin(dealWhenSeated: true));
        // Three hands of 13 and one extra tile make 40.
        tables.Sim.Until(() => Enumerable.Range(0, tables.Count).All(device => HandTiles(tables, device) == 3 * 13 + 1),
            TileTables.MAX_FRAMES, "the dealt hands on every device");
        // Time for a second, mistaken deal to show up before the wall is counted. Device 2, where
        // the count is read, never called Begin itself.
        tables.Sim.Seconds(1);
        Assert.Equal(144 - 40, tables.On(2, table => table.NumWallTilesInfo));
        tables.Sim.Logs.AssertNoErrors();
    }

    [Fact]
    public void The_deal_key_deals_from_any_device()
    {
        var tables = new TileTables(2);
        // With dealWhenSeated false, Begin must deal nothing by itself; the zero count below
        // proves that the later tiles come from the key.
        tables.Sim[1].Run(() => TableDealer.Begin(dealWhenSeated: false));
        tables.Sim.Seconds(1);
        Assert.Equal(0, HandTiles(tables, 0));

        tables.Sim[1].Input.SetKey(TableDealer.DEAL_KEY, true);
        tables.Sim.Until(() => Enumerable.Range(0, tables.Count).All(device => HandTiles(tables, device) == 2 * 13 + 1),
            TileTables.MAX_FRAMES, "the dealt hands on every device");
        tables.Sim.Logs.AssertNoErrors();
    }

    [Fact]
    public void The_deal_key_typed_into_the_chat_deals_nothing()
    {
        var tables = new TileTables(2);
        tables.Sim[1].Run(() => TableDealer.Begin(dealWhenSeated: false));
        // The chat is pulled open from the top of the screen, as from the plate of the player opposite.
        var input = tables.Sim[1].Input;
        var height = tables.Sim[1].Run(() => Device.Current.Screen.Height);
        // Screen height counts from the bottom, so height - 10 is just under the top edge. A frame
        // runs after the press and after the move, so that the simulation sees each step of the
        // drag.
        input.MoveMouse(new System.Numerics.Vector2(300, height - 10));
        input.SetButton(MouseButton.LEFT, true);
        tables.Sim.Frame();
        tables.Sim[1].Run(() => ChatBox.One.StartDragging());
        input.MoveMouse(new System.Numerics.Vector2(300, height - 200));
        tables.Sim.Frame();
        input.SetButton(MouseButton.LEFT, false);
        tables.Sim.Frames(2);
        // Confirms the precondition: the keyboard must belong to the chat before the key is
        // pressed, or a deal would say nothing about typing.
        Assert.True(tables.Sim[1].Run(() => UiCanvas.IsTyping(Device.Current)), "the chat's input has the keyboard");

        input.Type("d");
        // The same key state that deals in the test above, sent along with its character as a real
        // keystroke would be.
        input.SetKey(TableDealer.DEAL_KEY, true);
        tables.Sim.Seconds(2);
        Assert.Equal(0, HandTiles(tables, 0));
        Assert.Equal(0, HandTiles(tables, 1));
        tables.Sim.Logs.AssertNoErrors();
    }

    /// <summary>
    /// Adds all four sides whatever the number of players: with two players the sum is 27, so the
    /// unused sides must hold nothing.
    /// </summary>
    static int HandTiles(TileTables tables, int device) => tables.On(device, table => Enumerable.Range(0, 4).Sum(table.GetNumHandTilesInfo));
}

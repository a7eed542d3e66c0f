using System.Numerics;
using MahjongTable.Game;
using MahjongTable.Game.Tiles;

namespace MahjongTable.Simulation.Tiles;

public class MeldPreviewTests
{
    const int SIDEWAYS = 60;
    const int LEFT = 61;
    const int RIGHT = 62;
    const int FROM_WALL = 63;
    const int FROM_PILE = 64;

    const float SHIFT = TileController.INSERT_SHIFT_EXPOSED;

    // The local meld row: a claimed tile lying sideways, then two upright tiles; a face-up discard beside.
    static (TileTables Tables, TileDrops Drops) RowOfThree()
    {
        var tables = new TileTables(1);
        var drops = new TileDrops(tables);
        drops.DropOwned(0, SIDEWAYS, TileDrops.PilePoint(0), TileDrops.PileTag(0));
        drops.DropOwned(0, SIDEWAYS, TileDrops.MeldPoint(0, -0.3f), TileDrops.MeldTag(0));
        drops.DropOwned(0, LEFT, TileDrops.MeldPoint(0, -0.26f), TileDrops.MeldTag(0));
        drops.DropOwned(0, RIGHT, TileDrops.MeldPoint(0, -0.23f), TileDrops.MeldTag(0));
        drops.DropOwned(0, FROM_PILE, TileDrops.PilePoint(0), TileDrops.PileTag(0));
        tables.Sim.Frame();
        return (tables, drops);
    }

    // Where each tile of the row stands, in the local frame, as (lateral, depth).
    static (float, float)[] Row(TileTables tables) => tables.On(0, table => new[] { SIDEWAYS, LEFT, RIGHT }
        .Select(idx => table.TileC(idx)!.Transform.Position)
        .Select(p => (MathF.Round(LocalFrame.Lateral(p, 0), 4), MathF.Round(LocalFrame.Depth(p, 0), 4))).ToArray());

    [Theory]
    // A tile from elsewhere between the two upright tiles: the right one makes room.
    [InlineData(FROM_WALL, -0.24f, 0, 0, SHIFT, 0f)]
    // Left of the row: every tile makes room.
    [InlineData(FROM_WALL, -0.32f, SHIFT, SHIFT, SHIFT, 0f)]
    // Over the sideways tile: nothing moves aside, the sideways tile comes forward to show the pair.
    [InlineData(FROM_WALL, -0.29f, 0, 0, 0, SHIFT)]
    // A discard would lie sideways: over the sideways tile it joins nothing and is put in beside it.
    [InlineData(FROM_PILE, -0.29f, 0, SHIFT, SHIFT, 0f)]
    // A row tile dragged to the right over its neighbour: the neighbour closes the gap it leaves.
    [InlineData(LEFT, -0.21f, 0, 0, -SHIFT, 0f)]
    // A row tile dragged to the left of the row: the tiles before its old place make room.
    [InlineData(LEFT, -0.32f, SHIFT, 0, 0, 0f)]
    public void The_local_row_makes_room_where_the_dragged_tile_would_go_and_goes_back_when_it_leaves(
        int dragged, float lateral, float sidewaysShift, float leftShift, float rightShift, float forward)
    {
        var (tables, _) = RowOfThree();
        var before = Row(tables);
        Assert.Equal(new[] { (-0.2945f, 0.27f), (-0.258f, 0.27f), (-0.227f, 0.27f) }, before);
        var arranger = new ExposedAreaArranger();
        tables.On(0, table => arranger.Start(table.TileC(dragged)!, TileController.ExposedArea));

        tables.On(0, _ => arranger.Update(TileDrops.MeldPoint(0, lateral)));
        var shifts = new[] { sidewaysShift, leftShift, rightShift };
        var during = Row(tables);
        for (var k = 0; k < 3; k++)
        {
            if (new[] { SIDEWAYS, LEFT, RIGHT }[k] == dragged) continue;
            Assert.Equal(before[k].Item1 + shifts[k], during[k].Item1, 4);
            Assert.Equal(before[k].Item2 + (k == 0 ? forward : 0), during[k].Item2, 4);
        }
        Assert.True(tables.On(0, _ => arranger.IsDisturbed));

        // Out of the meld zone, towards the wall: the row stands as it did.
        tables.On(0, _ => arranger.Update(LocalFrame.Point(0, 0.2f, lateral, 0.03f)));
        Assert.Equal(Without(before, dragged), Without(Row(tables), dragged));
        Assert.False(tables.On(0, _ => arranger.IsDisturbed));

        tables.On(0, _ => arranger.Update(TileDrops.MeldPoint(0, lateral)));
        tables.On(0, _ => arranger.Cancel());
        Assert.Equal(Without(before, dragged), Without(Row(tables), dragged));
        tables.Sim.Logs.AssertNoErrors();
    }

    [Fact]
    public void Beyond_the_row_s_reach_a_drop_is_no_meld_and_nothing_moves()
    {
        var (tables, _) = RowOfThree();
        var before = Row(tables);
        var arranger = new ExposedAreaArranger();
        tables.On(0, table => arranger.Start(table.TileC(FROM_WALL)!, TileController.ExposedArea));
        // Three tiles, one sideways: 0.104 of row, so drops reach to 0.104 − 0.24.
        Assert.True(tables.On(0, _ => TileController.IsLocalExposedPosition(TileDrops.MeldPoint(0, -0.137f))));
        Assert.False(tables.On(0, _ => TileController.IsLocalExposedPosition(TileDrops.MeldPoint(0, -0.135f))));
        Assert.False(tables.On(0, _ => TileController.IsLocalExposedPosition(LocalFrame.Point(0, TileController.WALL_VS_EXPOSED, -0.3f, 0))));
        Assert.True(tables.On(0, _ => TileController.IsLocalExposedPosition(LocalFrame.Point(0, TileController.EXPOSED_VS_HAND, -0.3f, 0))));
        Assert.False(tables.On(0, _ => TileController.IsLocalExposedPosition(LocalFrame.Point(2, 0.27f, -0.3f, 0))));

        tables.On(0, _ => arranger.Update(TileDrops.MeldPoint(0, -0.1f)));
        Assert.Equal(before, Row(tables));
        Assert.False(tables.On(0, _ => arranger.IsDisturbed));
    }

    static (float, float)[] Without((float, float)[] row, int dragged) =>
        row.Where((_, k) => new[] { SIDEWAYS, LEFT, RIGHT }[k] != dragged).ToArray();
}

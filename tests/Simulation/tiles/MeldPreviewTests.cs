using System.Numerics;
using MahjongTable.Game;
using MahjongTable.Game.Tiles;

namespace MahjongTable.Simulation.Tiles;

public class MeldPreviewTests
{
    // The parts tiles play, by face: a claimed tile, the two laid beside it and a fourth of its face from the
    // wall; a tile of another face from the wall; a face-up discard.
    const int SIDEWAYS = 0;
    const int LEFT = 1;
    const int RIGHT = 2;
    const int FOURTH = 3;
    const int OTHER = 4;
    const int FROM_PILE = 5;

    const float SHIFT = TileController.INSERT_SHIFT_EXPOSED;

    /// <summary>The tile of each part: four of one face in the wall, and two of other faces.</summary>
    static int[] Cast(TileTables tables) => tables.On(0, table =>
    {
        var wall = table.TileControllers.Where(tile => tile.GameObject.Tag == GameController.WALL_TAG).OrderBy(tile => tile.Idx).ToList();
        var face = wall.GroupBy(tile => tile.TileCode).First(group => group.Count() >= 4);
        var others = wall.Where(tile => tile.TileCode != face.Key).Take(2);
        return face.Take(4).Concat(others).Select(tile => tile.Idx).ToArray();
    });

    // The local meld row: a claimed tile lying sideways, then two upright tiles of its face (a pung); a face-up discard beside.
    static (TileTables Tables, int[] Cast) RowOfThree()
    {
        var tables = new TileTables(1);
        var cast = Cast(tables);
        var drops = new TileDrops(tables);
        drops.DropOwned(0, cast[SIDEWAYS], TileDrops.PilePoint(0), TileDrops.PileTag(0));
        drops.DropOwned(0, cast[SIDEWAYS], TileDrops.MeldPoint(0, -0.3f), TileDrops.MeldTag(0));
        drops.DropOwned(0, cast[LEFT], TileDrops.MeldPoint(0, -0.26f), TileDrops.MeldTag(0));
        drops.DropOwned(0, cast[RIGHT], TileDrops.MeldPoint(0, -0.23f), TileDrops.MeldTag(0));
        drops.DropOwned(0, cast[FROM_PILE], TileDrops.PilePoint(0), TileDrops.PileTag(0));
        tables.Sim.Frame();
        return (tables, cast);
    }

    static readonly int[] RowParts = { SIDEWAYS, LEFT, RIGHT };

    // Where each tile of the row stands, in the local frame, as (lateral, depth).
    static (float, float)[] Row(TileTables tables, int[] cast) => tables.On(0, table => RowParts
        .Select(part => table.TileC(cast[part])!.Transform.Position)
        .Select(p => (MathF.Round(LocalFrame.Lateral(p, 0), 4), MathF.Round(LocalFrame.Depth(p, 0), 4))).ToArray());

    [Theory]
    // A tile from elsewhere between the two upright tiles: the right one makes room.
    [InlineData(OTHER, -0.24f, 0, 0, SHIFT, 0f)]
    // Left of the row: every tile makes room.
    [InlineData(OTHER, -0.32f, SHIFT, SHIFT, SHIFT, 0f)]
    // The pung's fourth tile over the sideways tile: nothing moves aside, the sideways tile comes forward to show the pair.
    [InlineData(FOURTH, -0.29f, 0, 0, 0, SHIFT)]
    // A tile of another face over the sideways tile adds to no pung: it is put in beside it.
    [InlineData(OTHER, -0.29f, 0, SHIFT, SHIFT, 0f)]
    // A discard would lie sideways: over the sideways tile it joins nothing and is put in beside it.
    [InlineData(FROM_PILE, -0.29f, 0, SHIFT, SHIFT, 0f)]
    // A row tile dragged to the right over its neighbour: the neighbour closes the gap it leaves.
    [InlineData(LEFT, -0.21f, 0, 0, -SHIFT, 0f)]
    // A row tile dragged to the left of the row: the tiles before its old place make room.
    [InlineData(LEFT, -0.32f, SHIFT, 0, 0, 0f)]
    public void The_local_row_makes_room_where_the_dragged_tile_would_go_and_goes_back_when_it_leaves(
        int dragged, float lateral, float sidewaysShift, float leftShift, float rightShift, float forward)
    {
        var (tables, cast) = RowOfThree();
        var before = Row(tables, cast);
        Assert.Equal(new[] { (-0.2945f, 0.27f), (-0.258f, 0.27f), (-0.227f, 0.27f) }, before);
        var arranger = new ExposedAreaArranger();
        tables.On(0, table => arranger.Start(table.TileC(cast[dragged])!, TileController.ExposedArea));

        tables.On(0, _ => arranger.Update(TileDrops.MeldPoint(0, lateral)));
        var shifts = new[] { sidewaysShift, leftShift, rightShift };
        var during = Row(tables, cast);
        for (var k = 0; k < 3; k++)
        {
            if (RowParts[k] == dragged) continue;
            Assert.Equal(before[k].Item1 + shifts[k], during[k].Item1, 4);
            Assert.Equal(before[k].Item2 + (k == 0 ? forward : 0), during[k].Item2, 4);
        }
        Assert.True(tables.On(0, _ => arranger.IsDisturbed));

        // Out of the meld zone, towards the wall: the row stands as it did.
        tables.On(0, _ => arranger.Update(LocalFrame.Point(0, 0.2f, lateral, 0.03f)));
        Assert.Equal(Without(before, dragged), Without(Row(tables, cast), dragged));
        Assert.False(tables.On(0, _ => arranger.IsDisturbed));

        tables.On(0, _ => arranger.Update(TileDrops.MeldPoint(0, lateral)));
        tables.On(0, _ => arranger.Cancel());
        Assert.Equal(Without(before, dragged), Without(Row(tables, cast), dragged));
        tables.Sim.Logs.AssertNoErrors();
    }

    [Fact]
    public void Beyond_the_row_s_reach_a_drop_is_no_meld_and_nothing_moves()
    {
        var (tables, cast) = RowOfThree();
        var before = Row(tables, cast);
        var arranger = new ExposedAreaArranger();
        tables.On(0, table => arranger.Start(table.TileC(cast[OTHER])!, TileController.ExposedArea));
        // Three tiles, one sideways: 0.104 of row, so drops reach to 0.104 − 0.24.
        Assert.True(tables.On(0, _ => TileController.IsLocalExposedPosition(TileDrops.MeldPoint(0, -0.137f))));
        Assert.False(tables.On(0, _ => TileController.IsLocalExposedPosition(TileDrops.MeldPoint(0, -0.135f))));
        Assert.False(tables.On(0, _ => TileController.IsLocalExposedPosition(LocalFrame.Point(0, TileController.WALL_VS_EXPOSED, -0.3f, 0))));
        Assert.True(tables.On(0, _ => TileController.IsLocalExposedPosition(LocalFrame.Point(0, TileController.EXPOSED_VS_HAND, -0.3f, 0))));
        Assert.False(tables.On(0, _ => TileController.IsLocalExposedPosition(LocalFrame.Point(2, 0.27f, -0.3f, 0))));

        tables.On(0, _ => arranger.Update(TileDrops.MeldPoint(0, -0.1f)));
        Assert.Equal(before, Row(tables, cast));
        Assert.False(tables.On(0, _ => arranger.IsDisturbed));
    }

    static (float, float)[] Without((float, float)[] row, int dragged) =>
        row.Where((_, k) => RowParts[k] != dragged).ToArray();
}

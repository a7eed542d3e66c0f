/*
 * Checks where GameController.HandOffset puts dealt tiles along a hand. In an empty hand tile k of
 * n lies at -HandCentre + (k - n / 2) widths, with the row's middle mirrored when reversed; if
 * tiles are already held, the new ones split around them. Globals supplies the width, centre and
 * scale.
 */
using MahjongTable.Game.Tests.Table;

namespace MahjongTable.Game.Tests.Tiles;

public class HandOffsetTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_empty_hand_is_dealt_a_centred_row_one_tile_width_apart(bool reversed)
    {
        using var table = new TestTable();
        var w = Globals.width;
        var offsets = Enumerable.Range(0, 14).Select(k => GameController.HandOffset(k, 14, 0, reversed)).ToList();
        for (var k = 1; k < offsets.Count; k++)
            Assert.Equal(w, offsets[k] - offsets[k - 1], 5);
        var middle = (offsets[0] + offsets[^1]) / 2;
        Assert.Equal(reversed ? Globals.HandCentre + w / 2 : -Globals.HandCentre - w / 2, middle, 5);
    }

    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 4)]
    [InlineData(false, 3)]
    [InlineData(true, 3)]
    public void New_tiles_go_half_before_and_half_after_the_tiles_already_held(bool reversed, int dealt)
    {
        using var table = new TestTable();
        var w = Globals.width;
        var held = 5 * w;
        // An odd tile goes after the held ones, or before them when reversed: of 3 dealt, 1 goes
        // before, or 2 when reversed.
        var before = reversed ? (dealt + 1) / 2 : dealt / 2;
        var offsets = Enumerable.Range(0, dealt).Select(k => GameController.HandOffset(k, dealt, held, reversed)).ToList();
        var centre = reversed ? -Globals.HandCentre + w : -Globals.HandCentre;
        Assert.All(offsets.Take(before), x => Assert.True(x < centre - held / 2 + w / 2));
        Assert.All(offsets.Skip(before), x => Assert.True(x > centre + held / 2 - w / 2));
        Assert.Equal(before, offsets.Count(x => x < 0));
    }

    [Fact]
    public void A_sixteen_tile_hand_is_smaller_and_shifted_further()
    {
        using var table = new TestTable();
        Globals.TilesInHand = 16;
        Assert.Equal(0.93f, Globals.HandScale);
        Assert.Equal(0.009f, Globals.HandCentre);
        // Tile 0 lies 16 / 2 = 8 widths left of the shifted centre.
        Assert.Equal(-0.009f - 8 * Globals.width, GameController.HandOffset(0, 16, 0, false), 5);
    }
}

/*
 * Exercises the controller's moves on an opened wall: stacks pulled back for a kong, stacks pushed
 * aside for dora indicators, and those shifts restored from saved text. The tests start from
 * OpenedWall, act through table.Controller, then compare tile indexes or PlacedPosition with
 * values worked out by hand. Tile n starts in slot n, an even slot is the bottom of a stack and
 * the odd one after it the top, so 54 and 55 are one stack. The table belongs to the test that
 * asked for it, which disposes it.
 */
using System.Numerics;
using MahjongTable.Game;
using MahjongTable.Game.Persistence;
using MahjongTable.Game.Tiles;

namespace MahjongTable.Game.Tests.Table;

/// <summary>The wall opened at 41: front 40, back 43; the remaining wall runs up from the back's stack (42, 43).</summary>
public class WallActionsTests
{
    /// <summary>
    /// Tiles are created in index order so that tile and slot numbers coincide. The wall count is
    /// set by hand before the draw, because drawing changes it.
    /// </summary>
    static TestTable OpenedWall()
    {
        var table = new TestTable();
        for (var tileIdx = 0; tileIdx < Globals.numTiles; tileIdx++) table.CreateTile(tileIdx, GameController.WALL_TAG);
        table.Controller.NumWallTilesInfo = Globals.numTiles;
        table.Draw(41);
        return table;
    }

    /// <summary>
    /// Both ends are included, hence the + 1: Range(42, 54) gives 13 indexes.
    /// </summary>
    static int[] Range(int from, int to) => Enumerable.Range(from, to - from + 1).ToArray();

    /// <summary>
    /// Each row holds the tiles boxed beforehand, the pushed tile and the tiles expected to go with
    /// it. The pushed tile is not part of its own group: 55 is missing from the first three results
    /// and 51 from the last.
    /// </summary>
    public static TheoryData<int[], int, int[]> KongBoxGroups => new()
    {
        // Six stacks from the back, none boxed: its own bottom, the five stacks between, the back's stack.
        { [], 55, Range(42, 54) },
        // The back's stack is boxed already: the unboxed stack leaves it where it is.
        { [42, 43], 55, Range(44, 54) },
        // Boxed stacks between stop the walk of an unboxed stack; the unboxed back's stack still goes.
        { [44, 45, 46, 47], 55, [.. Range(48, 54), 42, 43] },
        // A boxed stack pulls the whole boxed group, above it too, and everything down to the back.
        { Range(42, 55), 51, [.. Range(42, 50), .. Range(52, 55)] },
    };

    /// <summary>
    /// Both sides are sorted before comparing, so the order in which the group is collected does
    /// not matter.
    /// </summary>
    [Theory]
    [MemberData(nameof(KongBoxGroups))]
    public void A_stack_pushed_along_the_wall_takes_its_group(int[] boxed, int tileIdx, int[] expected)
    {
        using var table = OpenedWall();
        foreach (var idx in boxed) table.Controller.setKongBoxedPlease(idx, true);
        var attached = table.Controller.getAttachedTileCsForKongBoxing(tileIdx).Select(tile => tile.Idx).Order();
        Assert.Equal(expected.Order(), attached);
    }

    /// <summary>
    /// Tiles 100 and 101 are laid two tile heights up, on a third layer that has no slot, so
    /// putting them back makes them loose. Pushing 55 takes the stacks from 42 to 54. Stack 50 is
    /// among them and carries 100 along, while stack 70 is not and leaves 101 behind.
    /// </summary>
    [Fact]
    public void A_loose_tile_rides_the_stack_it_lies_on_and_one_elsewhere_stays()
    {
        using var table = OpenedWall();
        var onStack = table.Controller.wallIdxToPosition(50) with { Y = GameController.WALL_ELEVATION + 2 * Globals.tileHeight };
        var farAway = table.Controller.wallIdxToPosition(70) with { Y = GameController.WALL_ELEVATION + 2 * Globals.tileHeight };
        foreach (var (tileIdx, at) in new[] { (100, onStack), (101, farAway) })
        {
            table.Draw(tileIdx);
            table.Controller.TileC(tileIdx)!.Transform.Position = at;
            table.PutBack(tileIdx, at);
        }
        Assert.Equal(new[] { 100, 101 }, table.Controller.WallLoose.Order());

        var attached = table.Controller.getAttachedTileCsForKongBoxing(55).Select(tile => tile.Idx).ToList();
        Assert.Contains(100, attached);
        Assert.DoesNotContain(101, attached);
    }

    /// <summary>
    /// Slot 50 is in section 3, where indexes grow towards -Z, so boxing moves the tile 0.01
    /// towards +Z. The vectors are compared exactly, without the tolerance of AssertNear.
    /// </summary>
    [Fact]
    public void A_boxed_stack_lies_pulled_back_and_comes_back_into_line()
    {
        using var table = OpenedWall();
        var inLine = table.Controller.ExpectedTilePositionInWall(50);
        table.Controller.setKongBoxedPlease(50, true);
        var direction = GameController.GetWallSectionDirection(table.Controller.getWallSection(50));
        Assert.Equal(inLine - 0.01f * direction, table.Controller.TileC(50)!.PlacedPosition);
        table.Controller.setKongBoxedPlease(50, false);
        Assert.Equal(inLine, table.Controller.TileC(50)!.PlacedPosition);
    }

    /// <summary>Section 0 (east's, built with east 0) holds slots 72…107; indicators at the stacks of 94 and 84.</summary>
    [Theory]
    [InlineData(80, 2)]
    [InlineData(81, 2)]
    [InlineData(90, 1)]
    [InlineData(91, 1)]
    [InlineData(84, 1)]
    [InlineData(94, 0)]
    [InlineData(100, 0)]
    [InlineData(60, 0)]
    public void Two_dora_indicators_in_one_section_move_the_stacks_below_both_twice(int tileIdx, int distances)
    {
        // A shift moves the stacks below its indicator within the section, but not the indicator's
        // own stack. So 80 moves for both, 90 lies between them and moves for 94 alone, 84 moves
        // for 94 but not for itself, and 60 belongs to section 3.
        using var table = OpenedWall();
        var before = table.Controller.TileC(tileIdx)!.PlacedPosition;
        table.Controller.ShiftWallForDora(95, false);
        table.Controller.ShiftWallForDora(85, false);

        var direction = GameController.GetWallSectionDirection(table.Controller.getWallSection(tileIdx));
        var moved = table.Controller.TileC(tileIdx)!.PlacedPosition - before;
        AssertNear(-distances * TileController.DoraShiftDistance * direction, moved);
        // The computed slot position must follow the shift too, or slot and tile would drift
        // apart.
        AssertNear(table.Controller.wallIdxToPosition(tileIdx), table.Controller.TileC(tileIdx)!.PlacedPosition);
    }

    [Fact]
    public void Turning_both_indicators_back_returns_the_stacks_and_empties_the_section()
    {
        using var table = OpenedWall();
        var before = table.Controller.TileC(80)!.PlacedPosition;
        table.Controller.ShiftWallForDora(95, false);
        table.Controller.ShiftWallForDora(85, false);
        // An entry holds the number of shifts and the bottom of the indicator's stack, so 95 is
        // recorded as 94. Turning back removes the entry instead of leaving one with a count of
        // zero.
        Assert.Equal(new[] { (1, 94), (1, 84) }, table.Controller.ExtraShifts[0].Shifts);

        table.Controller.ShiftWallForDora(85, true);
        table.Controller.ShiftWallForDora(95, true);

        Assert.Empty(table.Controller.ExtraShifts[0].Shifts);
        AssertNear(before, table.Controller.TileC(80)!.PlacedPosition);
    }

    [Fact]
    public void Dora_shifts_that_would_push_the_stacks_off_the_table_are_refused()
    {
        using var table = OpenedWall();
        var shifts = 0;
        while (table.Controller.DoraShiftStaysOnTable(95, false) && shifts < 100)
        {
            // The cap of 100 ends the loop if the check never refuses, so that the count fails the
            // test instead of hanging it.
            table.Controller.ShiftWallForDora(95, false);
            shifts++;
        }
        // With 18 stacks a side the first stack has 0.18 of room to the table's limit: eight shift distances.
        Assert.Equal(8, shifts);
        // Turning back moves the stacks inwards, so it stays allowed at the limit.
        Assert.True(table.Controller.DoraShiftStaysOnTable(95, true));
    }

    [Fact]
    public void A_restored_record_whose_dora_shifts_leave_the_table_restores_without_them()
    {
        using var table = OpenedWall();
        table.Controller.ShiftWallForDora(95, false);
        var data = new ReloadManager.ExtraData();
        table.Controller.SaveGameDataTo(data);
        // Raises the saved count for stack 94 from 1 to 40, far beyond the eight that fit. The
        // next assertion proves that the pattern was found; without it an unchanged text would be
        // restored.
        var text = data.ToString().Replace(",1,94,", ",40,94,");
        Assert.NotEqual(data.ToString(), text);

        table.Controller.RestoreGameDataFrom(ReloadManager.ExtraData.FromString(text));

        Assert.Empty(table.Controller.ExtraShifts[0].Shifts);
    }

    /// <summary>
    /// Comparing by distance absorbs the rounding of repeated float shifts, and the tolerance is
    /// far smaller than one shift.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
}

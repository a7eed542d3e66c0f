/*
 * Checks how far a wall slot moves when dora shifts lie above it, by feeding a hand-made record to
 * ExtraShiftControl and asking for the shift of one slot.
 */
using MahjongTable.Game;
using MahjongTable.Game.Tests.SharedHelpers;
using static MahjongTable.Game.Persistence.ReloadManager;

namespace MahjongTable.Game.Tests.Table;

public class DoraShiftTests
{
    const float DISTANCE = 0.020426967f;

    /// <summary>A section's dora shifts as pairs (count, wall index), and the shift of a slot in shift distances.</summary>
    [Theory]
    [InlineData(new[] { 1, 20 }, 10, 1)]
    [InlineData(new[] { 1, 20 }, 20, 0)]
    [InlineData(new[] { 1, 20 }, 31, 0)]
    [InlineData(new[] { 1, 20, 1, 30 }, 10, 2)]
    [InlineData(new[] { 1, 20, 1, 30 }, 25, 1)]
    [InlineData(new[] { 1, 20, 1, 30 }, 30, 0)]
    [InlineData(new[] { -1, 20 }, 10, -1)]
    [InlineData(new[] { 2, 20, -1, 30 }, 10, 1)]
    public void A_slot_below_a_shifted_stack_moves_by_the_sum_of_its_counts(int[] pairs, int wallIdx, int distances)
    {
        // The record holds the number of pairs and then the pairs. An entry counts for slots
        // strictly below its index: with 2 at 20 and -1 at 30, slot 10 gets 2 - 1 = 1 distance,
        // and slot 20 would get -1.
        var shift = OnDevice.Run(() =>
        {
            var data = new ExtraData();
            data.SaveInt(pairs.Length / 2);
            foreach (var value in pairs) data.SaveInt(value);
            var shifts = new ExtraShiftControl();
            shifts.RestoreGameDataFrom(data);
            return shifts.GetShift(wallIdx);
        });
        Assert.Equal(distances * DISTANCE, shift, 1e-7f);
    }
}

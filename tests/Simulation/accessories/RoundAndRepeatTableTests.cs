/*
 * Taps the round letter and the repeat counter at a simulated table of four devices and reads the
 * outcome back from them. Each test builds its own table and pointer, plays one gesture or several
 * at once, and lets the devices settle on a changed value before one device's copy is compared
 * with the expected number.
 */
using MahjongTable.Game;
using MahjongTable.Game.Accessories;
using MahjongTable.Simulation.Harness;

namespace MahjongTable.Simulation.Accessories;

/// <summary>The round letter and the repeat counters tapped by players, the same on every device.</summary>
public class RoundAndRepeatTableTests
{
    static int Round(TableSimulation table, int device) => table.Sim[device].Run(() => RoundIndicator.One!.CurrentRound);

    [Fact]
    public void Four_taps_on_the_middle_cycle_the_round_through_the_winds_and_back_to_East_on_every_device()
    {
        var table = new TableSimulation(4);
        var pointer = new AccessoryPointer(table);
        var seen = new List<int>();
        for (var tap = 0; tap < 4; tap++)
        {
            // The loop counter is also the device index, so each of the four devices makes one
            // tap.
            pointer.Play(pointer.Tap(tap, new(0.01f, 0, -0.01f)));
            table.Settle(device => Round(table, device), "the round after a tap");
            seen.Add(Round(table, 0));
        }
        // The round starts at 0, so the taps give 1, 2 and 3, and the fourth wraps round to 0.
        Assert.Equal([1, 2, 3, 0], seen);
        Assert.True(table.Sim[0].Run(() => RoundIndicator.One!.LetterObject(0)!.ActiveSelf));
    }

    [Fact]
    public void Two_players_tapping_the_middle_at_the_same_moment_leave_one_round_on_every_device()
    {
        var table = new TableSimulation(4, latencyMs: 40, jitterMs: 30, seed: 9);
        var pointer = new AccessoryPointer(table);
        pointer.Play(pointer.Tap(1, new(0.02f, 0, 0)), pointer.Tap(3, new(-0.02f, 0, 0.01f)));
        table.Sim.Seconds(1);
        table.Settle(device => Round(table, device), "the round after two taps at once");
        // Both taps were made while the round was still 0, so together they advance it by one and
        // not by two.
        Assert.Equal(1, Round(table, 2));
        table.Settle(device => table.On(device, TableDump.Write), "the dump after two taps at once");
        Assert.Contains("\"round\": \"1;\"", table.On(0, TableDump.Write));
    }

    [Fact]
    public void A_player_shows_the_arrows_with_one_tap_and_counts_up_with_the_next_on_every_device()
    {
        var table = new TableSimulation(4);
        var pointer = new AccessoryPointer(table);
        var side = table.SideOf(2);
        int Count(int device) => table.Sim[device].Run(() => RepeatCounter.Of(side)!.RepeatCount);

        // 0.17 along the edge falls short of the counter, so this tap must leave the arrows
        // hidden.
        pointer.Play(pointer.Tap(2, RepeatCounter.EdgePoint(side, 0.17f)));
        Assert.False(table.Sim[2].Run(() => RepeatCounter.Of(side)!.Activated));
        pointer.Play(pointer.Tap(2, RepeatCounter.EdgePoint(side, 0.3f)));
        Assert.True(table.Sim[2].Run(() => RepeatCounter.Of(side)!.Activated));
        Assert.Equal("0", table.Sim[2].Run(() => RepeatCounter.Of(side)!.Text.Number));
        Assert.All(Enumerable.Range(0, 4), device => Assert.Equal(0, Count(device)));

        pointer.Play(pointer.Tap(2, RepeatCounter.EdgePoint(side, 0.3f)));
        table.Settle(Count, "the count after a tap on the up arrow");
        Assert.Equal(1, Count(0));
        // Read on device 0, which did not tap: a time above zero shows that the change arriving
        // from device 2 started the animation there too.
        var growing = table.Sim[0].Run(() => RepeatCounter.Of(side)!.AnimationTime);
        Assert.InRange(growing, 0.01f, RepeatCounter.ANIMATION_TIME);

        pointer.Play(pointer.Tap(2, RepeatCounter.EdgePoint(side, 0.2f)));
        table.Settle(Count, "the count after a tap on the down arrow");
        Assert.Equal(0, Count(3));

        // The wait lets the arrows hide, so the next tap only shows them again. The one after it
        // is a tap down at 0, which leaves the count at 0 and puts the arrows away.
        table.Sim.Seconds(4);
        pointer.Play(pointer.Tap(2, RepeatCounter.EdgePoint(side, 0.2f)));
        Assert.True(table.Sim[2].Run(() => RepeatCounter.Of(side)!.Activated));
        pointer.Play(pointer.Tap(2, RepeatCounter.EdgePoint(side, 0.2f)));
        table.Sim.Seconds(0.3);
        Assert.Equal(0, Count(1));
        Assert.False(table.Sim[2].Run(() => RepeatCounter.Of(side)!.Activated));
    }
}

/*
 * Checks who ends up holding the dice when several seats grab them. HolderAfter replays a list of
 * grabs on a new DiceSet, and Orders supplies the permutations, so one expected holder is compared
 * with each arrival order. The other test walks a single DiceSet through holds and releases, where
 * each step depends on the state left by the last.
 */
using MahjongTable.Game.Accessories;

namespace MahjongTable.Game.Tests.Accessories;

public class DiceHoldTests
{
    static int HolderAfter(IEnumerable<(int Side, int Timestamp)> grabs)
    {
        var dice = new DiceSet();
        foreach (var (side, timestamp) in grabs) dice.HoldPlease(side, timestamp);
        return dice.Holder;
    }

    /// <summary>
    /// Puts each item first in turn and recurses on the rest, so three grabs give six orders. Items
    /// are left out by index, not by value, which keeps equal grabs apart.
    /// </summary>
    static IEnumerable<IEnumerable<T>> Orders<T>(IReadOnlyList<T> items) =>
        items.Count <= 1
            ? [items]
            : items.SelectMany((item, i) => Orders(items.Where((_, j) => j != i).ToList()).Select(rest => rest.Prepend(item)));

    /// <summary>
    /// On equal timestamps the lower seat wins: seats 2 and 1 both grab at 100, and 1 holds.
    /// </summary>
    [Theory]
    [InlineData(2, 100, 1, 100, 3, 101, 1)]
    [InlineData(3, 99, 0, 100, 2, 100, 3)]
    [InlineData(1, -5, 0, int.MaxValue, 2, 3, 0)]
    public void Of_grabs_at_once_the_earliest_holds_the_dice_whatever_order_they_arrive_in(int sideA, int timeA, int sideB, int timeB, int sideC,
        int timeC, int holder)
    {
        var grabs = new[] { (sideA, timeA), (sideB, timeB), (sideC, timeC) };
        Assert.All(Orders(grabs), order => Assert.Equal(holder, HolderAfter(order)));
    }

    [Fact]
    public void A_hold_lets_a_later_grab_in_only_once_it_is_let_go()
    {
        var dice = new DiceSet();
        dice.HoldPlease(1, 1000);
        dice.HoldPlease(2, 50000);
        Assert.Equal(1, dice.Holder);
        // A release from a seat that is not the holder leaves the hold in place.
        dice.ReleasePlease(2);
        Assert.Equal(1, dice.Holder);
        dice.ReleasePlease(1);
        dice.HoldPlease(2, 50000);
        Assert.Equal(2, dice.Holder);
        dice.ReleasePlease(2);
        dice.HoldPlease(3, 5);
        Assert.Equal(3, dice.Holder);
        // A grab naming seat 4 changes nothing, though its time 0 is earlier than the holder's 5.
        dice.HoldPlease(4, 0);
        Assert.Equal(3, dice.Holder);
    }
}

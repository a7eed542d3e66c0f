/*
 * Checks how score requests, seat swaps and payment labels treat seats and amounts that do not fit
 * the table. ScoreTableFixture supplies the seated players and collects warnings, so a refused
 * request shows up as one warning with the book unchanged. Methods ending in Please are called
 * here with bad values; the plain ones prepare the state beforehand.
 */
using MahjongTable.Game.Accessories;

namespace MahjongTable.Game.Tests.Accessories;

public class ScoreMessageTests
{
    /// <summary>
    /// Each row breaks one rule: a seat outside 0 to 3, or an amount outside 0 to 500000.
    /// </summary>
    [Theory]
    [InlineData(4, 10)]
    [InlineData(-1, 10)]
    [InlineData(0, -5)]
    [InlineData(0, 500001)]
    public void An_amount_for_no_seat_or_out_of_range_is_dropped_with_one_warning(int side, int amount)
    {
        using var table = new ScoreTableFixture("Ann", "Bo");
        table.Scores.SetAsidePlease(side, amount);
        Assert.Single(table.Warnings);
        Assert.All(table.Scores.Book.Sides, record => Assert.True(record.IsScoreAsideEmpty));
    }

    /// <summary>
    /// -1 is missing from the receivers because it means the middle of the table; -2 is the first
    /// number below it that is refused.
    /// </summary>
    [Theory]
    [InlineData(7, 1)]
    [InlineData(0, 4)]
    [InlineData(0, -2)]
    public void A_payment_from_or_to_no_seat_is_dropped_with_one_warning(int fromSide, int toSide)
    {
        using var table = new ScoreTableFixture("Ann", "Bo");
        // The 5 set aside gives the payment something to move, so finding it still there shows
        // that nothing was paid.
        table.Scores.SetAside(0, 5);
        table.Scores.MakePaymentPlease(false, fromSide, toSide);
        Assert.Single(table.Warnings);
        Assert.Equal(5, table.Scores.Book[0].ScoreAsideValue);
    }

    /// <summary>
    /// Two names fill seats 0 and 1, so seat 3 is empty. The same call is ignored until
    /// NobodyPlayers is set.
    /// </summary>
    [Fact]
    public void An_empty_seat_pays_only_while_empty_seats_play()
    {
        using var table = new ScoreTableFixture("Ann", "Bo");
        table.Scores.SetAside(3, 5);
        Assert.True(table.Scores.Book[3].IsScoreAsideEmpty);
        Globals.NobodyPlayers = true;
        table.Scores.SetAside(3, 5);
        Assert.Equal(5, table.Scores.Book[3].ScoreAsideValue);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 5)]
    [InlineData(-1, 2)]
    public void A_swap_naming_one_seat_twice_or_no_seat_changes_nothing(int oldSide, int newSide)
    {
        using var table = new ScoreTableFixture("Ann", "Bo");
        table.Scores.SetAside(1, 5);
        table.Board.SwapSides(oldSide, newSide);
        Assert.Equal(("Ann", "Bo"), (TableSide.One.GetName(0), TableSide.One.GetName(1)));
        Assert.Equal(5, table.Scores.Book[1].ScoreAsideValue);
        // A swap that is refused must not start the plates moving either.
        Assert.False(table.Board.IsMoving);
    }

    [Fact]
    public void A_swap_exchanges_the_names_scores_and_bets_of_the_two_seats_and_tells_the_other_accessories()
    {
        using var table = new ScoreTableFixture("Ann", "Bo", "Cy");
        table.Scores.SetAside(0, 30);
        // The two seats hold different things before the swap, a bet of 30 at seat 0 and 4 aside
        // at seat 2, so an exchange in only one direction would show.
        table.Scores.MakePayment(false, 0, -1);
        table.Scores.SetAside(2, 4);
        var told = new List<(int, int)>();
        table.Board.SidesSwapped += (a, b) => told.Add((a, b));
        table.Board.SwapSides(0, 2);
        Assert.Equal(("Cy", "Ann"), (TableSide.One.GetName(0), TableSide.One.GetName(2)));
        // Ann's total of 70 is the starting 100 less the 30 still in the bet, now at seat 2.
        Assert.Equal((4, 30, 70), (table.Scores.Book[0].ScoreAsideValue, table.Scores.Book[2].ScoreBetValue, table.Scores.ScoreTotalValue(2)));
        Assert.Equal("<b>Ann   70", table.PlateText(2));
        Assert.True(BetController.Of(2)!.IsShown);
        Assert.False(BetController.Of(0)!.IsShown);
        // One swap raises the event once, with the seats in the order they were given.
        Assert.Equal(new[] { (0, 2) }, told);
    }

    [Fact]
    public void Labels_are_made_once_per_seat_and_one_for_a_seat_outside_the_table_or_taken_is_refused()
    {
        using var table = new ScoreTableFixture("Ann", "Bo");
        // The fixture has already made the labels, so this second call must add nothing and warn
        // of nothing.
        PaymentController.CreateAll();
        Assert.All(Enumerable.Range(0, 4), side => Assert.Equal(side, PaymentController.GetSide(side)!.MySide));
        Assert.Empty(table.Warnings);
        // Seat 7 is outside the table and seat 1 already has its label, so each gives one warning.
        foreach (var seat in new[] { 7, 1 })
            Network.TableNetwork.Current.Instantiate(PaymentController.PREFAB_NAME, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, seat);
        Assert.Equal(2, table.Warnings.Count);
        Assert.Equal(1, PaymentController.GetSide(1)!.MySide);
    }
}

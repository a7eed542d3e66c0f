/*
 * Checks the score arithmetic without a device: ScoreUnits converts typed points to whole units,
 * and ScoreBook keeps a balance, an amount aside and a bet for each seat. The balance is relative
 * to the starting score, which is passed in only when a total is asked for. Payments move amounts
 * between those three values, and the record tests write a book to ExtraData and read it back at
 * the same or another multiplier. Describe flattens a book to text so that whole books can be
 * compared.
 */
using MahjongTable.Game.Accessories;
using static MahjongTable.Game.Persistence.ReloadManager;

namespace MahjongTable.Game.Tests.Accessories;

public class ScoreBookTests
{
    /// <summary>
    /// The multiplier is 100 with decimals and 1 without. Halves go to the even number, so 2.5
    /// gives 2 and 3.5 gives 4; negatives become 0 and large amounts stop at 500000.
    /// </summary>
    [Theory]
    [InlineData(true, 2.5, 250)]
    [InlineData(true, 2.0004, 200)]
    [InlineData(true, 2.006, 201)]
    [InlineData(false, 2.5, 2)]
    [InlineData(false, 3.5, 4)]
    [InlineData(true, -3, 0)]
    [InlineData(false, 900000, 500000)]
    public void Typed_points_become_score_units(bool decimalScores, double points, int units) =>
        Assert.Equal(units, ScoreUnits.FromPoints(points, ScoreUnits.Multiplier(decimalScores)));

    [Theory]
    [InlineData(250, 100, "2.5")]
    [InlineData(201, 100, "2.01")]
    [InlineData(7000, 100, "70")]
    [InlineData(-150, 100, "-1.5")]
    [InlineData(30, 1, "30")]
    public void Amounts_are_shown_in_points_without_trailing_zeros(int value, int multiplier, string text) =>
        Assert.Equal(text, ScoreUnits.ScaledValueString(value, multiplier));

    [Fact]
    public void A_set_aside_amount_dropped_on_the_middle_becomes_a_bet_and_goes_back_to_its_seat()
    {
        var book = new ScoreBook(1);
        book.SetAside(0, 30);
        // Seat -1 stands for the middle of the table. The total stays at 70, since the 30 only
        // changes from an amount aside to a bet.
        book.MakePayment(fromBet: false, fromSide: 0, toSide: -1);
        Assert.Equal(70, book.ScoreTotalValue(0, 100));
        Assert.Equal(30, book[0].ScoreBetValue);
        Assert.True(book[0].IsScoreAsideEmpty);

        // Paying a seat's bet to that same seat takes it back.
        book.MakePayment(fromBet: true, fromSide: 0, toSide: 0);
        Assert.Equal(100, book.ScoreTotalValue(0, 100));
        Assert.True(book[0].IsScoreBetEmpty);
    }

    [Fact]
    public void A_payment_moves_the_amount_aside_to_the_receiver_and_a_swap_moves_whole_records()
    {
        var book = new ScoreBook(100);
        book.SetAside(1, 1250);
        Assert.Equal(1250, book.MakePayment(false, 1, 3));
        Assert.Equal((-1250, 1250), (book[1].ScoreZeroBasedValue, book[3].ScoreZeroBasedValue));
        book.SetAside(3, 500);
        book.SwapSides(1, 3);
        // Setting 500 aside leaves the balance at 1250; the balance changes only when a payment is
        // made.
        Assert.Equal((1250, 500, -1250), (book[1].ScoreZeroBasedValue, book[1].ScoreAsideValue, book[3].ScoreZeroBasedValue));
    }

    static ScoreBook Sample(int multiplier)
    {
        var book = new ScoreBook(multiplier);
        book[0].ScoreZeroBasedValue = -25 * multiplier;
        // Adds half a point at multiplier 100 (2550) and nothing at 1, where the integer division
        // gives 0.
        book[1].ScoreZeroBasedValue = 25 * multiplier + multiplier / 2;
        book[2].ScoreAsideValue = 3 * multiplier;
        book[3].ScoreBetValue = 7 * multiplier;
        return book;
    }

    [Fact]
    public void The_record_holds_a_whole_point_block_then_the_units_and_reads_back_the_same()
    {
        var data = new ExtraData();
        Sample(100).SaveScoreDataTo(data);
        // First come balance plus 5000 and amount aside for each seat in whole points, then the
        // four bets: -25 becomes 4975, and 25.5 loses its half as 5025. Then follow the multiplier
        // 100 and the same fields in units, without the 5000.
        Assert.Equal("4975,0,5025,0,5000,3,5000,0,0,0,0,7,100,-2500,0,2550,0,0,300,0,0,0,0,0,700;", data.ToString());

        var read = new ScoreBook(100);
        read.RestoreScoreDataFrom(ExtraData.FromString(data.ToString()));
        Assert.Equal(Describe(Sample(100)), Describe(read));
    }

    /// <summary>
    /// A record of twelve numbers has only whole points, which are multiplied up. With a unit
    /// block, the stored multiplier is converted to the current one, so 2550 at 100 reads as 25 at
    /// 1. An empty record gives zeros.
    /// </summary>
    [Theory]
    [InlineData("4975,0,5025,0,5000,3,5000,0,0,0,0,7", 100, "-2500/0/0 2500/0/0 0/300/0 0/0/700")]
    [InlineData("4975,0,5025,0,5000,3,5000,0,0,0,0,7", 1, "-25/0/0 25/0/0 0/3/0 0/0/7")]
    [InlineData("4975,0,5025,0,5000,3,5000,0,0,0,0,7,100,-2500,0,2550,0,0,300,0,0,0,0,0,700", 1, "-25/0/0 25/0/0 0/3/0 0/0/7")]
    [InlineData("", 100, "0/0/0 0/0/0 0/0/0 0/0/0")]
    public void Older_and_other_unit_records_are_scaled_to_the_current_units(string record, int multiplier, string expected)
    {
        var book = new ScoreBook(multiplier);
        book.RestoreScoreDataFrom(ExtraData.FromString(record + ";"));
        Assert.Equal(expected, Describe(book));
    }

    static string Describe(ScoreBook book) =>
        string.Join(" ", book.Sides.Select(s => $"{s.ScoreZeroBasedValue}/{s.ScoreAsideValue}/{s.ScoreBetValue}"));
}

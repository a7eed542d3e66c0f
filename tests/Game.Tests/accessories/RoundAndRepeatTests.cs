/*
 * Checks the round indicator and the repeat counters: their arithmetic, their text and their saved
 * form. The plain rules are called directly, while tests that need behaviours build them inside
 * OnDevice.Run and return values to be asserted afterwards. Saved data goes through ExtraData and
 * its string form, so the restore reads what a stored record would hold. Edge points are checked
 * against the Globals method that maps a point back to a seat's edge.
 */
using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game.Accessories;
using MahjongTable.Game.Persistence;
using MahjongTable.Game.Tests.SharedHelpers;

namespace MahjongTable.Game.Tests.Accessories;

public class RoundAndRepeatTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 0)]
    public void A_tap_advances_the_round_and_North_is_followed_by_East(int round, int next) =>
        Assert.Equal(next, RoundIndicator.NextRound(round));

    /// <summary>
    /// The limit is on distance, not on each axis: (0.05, 0.05) is about 0.0707 away and out, while
    /// 0.07 along x alone is in.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0.07f, 0, true)]
    [InlineData(0.05f, 0.05f, false)]
    [InlineData(0, -0.0708f, false)]
    public void The_middle_of_the_table_reaches_about_0_07_from_the_centre(float x, float z, bool centre) =>
        Assert.Equal(centre, RoundIndicator.IsTableCentre(new Vector3(x, 0.2f, z)));

    /// <summary>
    /// Matches the FFEB04 in the expected texts: 0.9215686 × 255 is 235, or EB, and 0.0156863 × 255
    /// is 4.
    /// </summary>
    static readonly Vector4 Yellow = new(1, 0.9215686f, 0.0156863f, 1);

    /// <summary>
    /// There is no down arrow at 0, as the count cannot go lower. At rest or while animating,
    /// blanks of the arrow's size stand in for the arrows, so the number keeps its place.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, "<#FFEB04><b>")]
    [InlineData(0, true, false, "<#FFEB04><b>0  <size=120%>↑")]
    [InlineData(0, false, true, "<#FFEB04><b>0  <size=120%> ")]
    [InlineData(3, false, false, "<#FFEB04><b><size=120%> <size=100%>  3  <size=120%> ")]
    [InlineData(12, true, false, "<#FFEB04><b><size=120%>↓<size=100%>  12  <size=120%>↑")]
    public void A_counter_shows_its_count_with_the_arrows_while_they_are_out_and_nothing_at_0_at_rest(int count, bool activated, bool animating,
        string text) =>
        Assert.Equal(text, RepeatCounterText.For(count, activated, animating, Yellow).RichText);

    [Fact]
    public void The_round_is_saved_and_restored_and_a_missing_or_spoilt_round_leaves_East_or_the_round_as_it_was()
    {
        var (restored, fresh, spoilt) = OnDevice.Run(() =>
        {
            var indicator = new GameObject("round").AddBehaviour<RoundIndicator>();
            RoundIndicator.CreateAll();
            indicator.SetCurrent(3);
            var data = new ReloadManager.ExtraData();
            indicator.SaveRoundDataTo(data);
            // The reset makes sure that the 3 read back comes from the data and not from the state
            // left behind.
            indicator.Reset();
            indicator.RestoreRoundDataFrom(ReloadManager.ExtraData.FromString(data.ToString()));
            var restoredRound = (indicator.CurrentRound, indicator.LetterObject(3)!.ActiveSelf, indicator.LetterObject(0)!.ActiveSelf);
            // An empty record gives round 0 even though 3 was showing.
            indicator.RestoreRoundDataFrom(ReloadManager.ExtraData.FromString(""));
            var freshRound = indicator.CurrentRound;
            // Starting from 2 tells the two outcomes apart: the out-of-range 9 must leave 2, not
            // fall back to 0.
            indicator.SetCurrent(2);
            indicator.RestoreRoundDataFrom(ReloadManager.ExtraData.FromString("9;"));
            return (restoredRound, freshRound, indicator.CurrentRound);
        });
        Assert.Equal((3, true, false), restored);
        Assert.Equal(0, fresh);
        Assert.Equal(2, spoilt);
    }

    [Fact]
    public void The_four_counts_are_saved_and_restored_in_seat_order()
    {
        var (saved, restored, afterReset) = OnDevice.Run(() =>
        {
            // ToList makes the four counters once; a lazy sequence would create four more objects
            // on each pass.
            var counters = Enumerable.Range(0, 4).Select(side =>
            {
                var counter = new GameObject("counter" + side).AddBehaviour<RepeatCounter>();
                counter.Seat(side);
                return counter;
            }).ToList();
            // Restoring through one counter sets all four, here through seat 0 and below through
            // seat 2.
            counters[0].RestoreRepeatDataFrom(ReloadManager.ExtraData.FromString("1,0,7,2;"));
            var data = new ReloadManager.ExtraData();
            RepeatCounter.SaveRepeatDataTo(data);
            var text = data.ToString();
            RepeatCounter.ResetAll();
            // Joined into a string at once, because the restore on the next line changes the same
            // counters.
            var reset = string.Join(",", counters.Select(c => c.RepeatCount));
            counters[2].RestoreRepeatDataFrom(ReloadManager.ExtraData.FromString(text));
            return (text, string.Join(",", counters.Select(c => c.RepeatCount)), reset);
        });
        Assert.StartsWith("1,0,7,2", saved);
        Assert.Equal("1,0,7,2", restored);
        Assert.Equal("0,0,0,0", afterReset);
    }

    /// <summary>
    /// The point must map back to its own coordinate on its seat's edge and to null on the next
    /// seat's edge.
    /// </summary>
    [Theory]
    [InlineData(0.17f)]
    [InlineData(0.2f)]
    [InlineData(0.3f)]
    public void A_seats_edge_point_lies_on_its_edge_strip_at_its_coordinate(float along)
    {
        for (var side = 0; side < 4; side++)
        {
            Assert.Equal(along, Globals.GetCoordinateAlongTableEdge(RepeatCounter.EdgePoint(side, along), side)!.Value, 5);
            Assert.Null(Globals.GetCoordinateAlongTableEdge(RepeatCounter.EdgePoint(side, along), (side + 1) % 4));
        }
    }
}

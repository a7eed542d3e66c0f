/*
 * Covers who sits on which side and how sides map to tags and positions. TableSide.One.Reset seats
 * the players, after which SwapSides and the controller's ReorderTableSides move them, and the
 * lookups by actor and name must follow. An empty seat has actor 0 and an empty name, and a lookup
 * that finds nothing gives -1. The tag and position tests call static methods and need no table.
 */
using System.Numerics;
using MahjongTable.Game;
using MahjongTable.Game.Persistence;

namespace MahjongTable.Game.Tests.Table;

public class SeatTests
{
    static void Seat(params (int Actor, string Name)[] players) => TableSide.One.Reset(players);

    [Fact]
    public void Players_are_seated_by_name_ignoring_case_and_the_rest_of_the_seats_stay_empty()
    {
        using var table = new TestTable();
        Seat((1, "Tiger"), (2, "apple"), (3, "Moon"));
        var seats = TableSide.One;

        // A comparison that respected case would put "apple" last, after the capitals.
        Assert.Equal(new[] { "apple", "Moon", "Tiger", "" }, Enumerable.Range(0, 4).Select(seats.GetName));
        Assert.Equal(new[] { 2, 3, 1, 0 }, Enumerable.Range(0, 4).Select(seats.GetActor));
        Assert.Equal(2, seats.GetSideOfActor(1));
        Assert.Equal(-1, seats.GetSideOfActor(9));
        Assert.True(seats.IsNobody(3));
        Assert.Equal(1, seats.GetSideOfName("Moon"));
        // Seating ignores case, but looking a name up does not.
        Assert.Equal(-1, seats.GetSideOfName("moon"));
        // Seating also writes the names to the current snapshot, in side order.
        Assert.Equal(new[] { "apple", "Moon", "Tiger", "" }, ReloadManager.One.Current.Names._names);
    }

    [Fact]
    public void Equal_names_keep_the_room_order_and_empty_seats_share_the_first_empty_side()
    {
        using var table = new TestTable();
        Seat((7, "bo"), (3, "Bo"));
        // Actor 3 is seated before 7 although 7 is passed first, so the order of the arguments
        // does not decide between names that differ only in case.
        Assert.Equal(new[] { 3, 7, 0, 0 }, Enumerable.Range(0, 4).Select(TableSide.One.GetActor));
        // Sides 2 and 3 both hold actor 0, and the search returns the lower one.
        Assert.Equal(2, TableSide.One.GetSideOfActor(0));
    }

    [Fact]
    public void Swapping_two_seats_moves_the_players_and_their_names()
    {
        using var table = new TestTable();
        Seat((1, "A"), (2, "B"), (3, "C"));
        TableSide.One.SwapSides(0, 3);
        Assert.Equal(new[] { "", "B", "C", "A" }, Enumerable.Range(0, 4).Select(TableSide.One.GetName));
        Assert.Equal(3, TableSide.One.GetSideOfActor(1));
        Assert.Equal(0, TableSide.One.GetSideOfActor(0));
        // Side 7 does not exist, so the call must leave both seats as they are.
        TableSide.One.SwapSides(0, 7);
        Assert.Equal(3, TableSide.One.GetSideOfActor(1));
    }

    /// <summary>
    /// A valid text has the numbers 1 to 4 once each. A repeated, missing, out-of-range or
    /// non-numeric entry drops the whole text, so no player is moved by the part that could be
    /// read.
    /// </summary>
    [Theory]
    [InlineData("2,1,3,4", "B A C D")]
    [InlineData("4,3,2,1", "D C B A")]
    [InlineData("1,2,3,4", "A B C D")]
    [InlineData("2,2,3,4", "A B C D")]
    [InlineData("2,1,3", "A B C D")]
    [InlineData("2,1,3,5", "A B C D")]
    [InlineData("2,x,3,4", "A B C D")]
    [InlineData("", "A B C D")]
    public void The_permutation_text_reseats_the_players_and_anything_else_is_dropped(string text, string names)
    {
        using var table = new TestTable();
        Seat((1, "A"), (2, "B"), (3, "C"), (4, "D"));
        table.Controller.ReorderTableSides(text, 1);
        Assert.Equal(names, string.Join(" ", Enumerable.Range(0, 4).Select(TableSide.One.GetName)));
        // The lookup by actor must agree with the names: after "D C B A", player A is found on
        // side 3.
        Assert.Equal(names.Split(' ').ToList().IndexOf("A"), TableSide.One.GetSideOfActor(1));
    }

    [Fact]
    public void The_permutation_text_is_the_numbers_joined_by_commas()
    {
        Assert.Equal("2,1,3,4", TableSide.PermutationText(new[] { 2, 1, 3, 4 }));
        Assert.Equal(new[] { 2, 1, 3, 4 }, TableSide.ParsePermutation("2,1,3,4"));
    }

    /// <summary>
    /// Tag numbers do not follow the sides: sides 1 and 2 have Player3 and Player2. A side outside
    /// 0 to 3 gives an empty prefix.
    /// </summary>
    [Theory]
    [InlineData(0, "Player1")]
    [InlineData(1, "Player3")]
    [InlineData(2, "Player2")]
    [InlineData(3, "Player4")]
    [InlineData(4, "")]
    public void Each_side_has_its_tag_prefix_and_a_tag_names_its_side(int side, string prefix)
    {
        Assert.Equal(prefix, TableSide.GetTag(side));
        if (prefix.Length > 0)
        {
            Assert.Equal(side, TableSide.GetSideOfTag(prefix + "Cemetery"));
            Assert.Equal(side, TableSide.GetSideOfTag(prefix + "Hand"));
        }
    }

    [Theory]
    [InlineData("Wall")]
    [InlineData("Counter")]
    [InlineData("Player5Hand")]
    [InlineData("Player")]
    [InlineData(null)]
    public void Other_tags_have_no_side(string? tag) => Assert.Equal(-1, TableSide.GetSideOfTag(tag));

    /// <summary>
    /// Sides 0 and 2 lie towards negative and positive z, sides 1 and 3 towards positive and
    /// negative x. Where x and z are equally far out, x decides, and the centre falls to side 3.
    /// </summary>
    [Theory]
    [InlineData(0, -0.2f, 0)]
    [InlineData(0.2f, 0, 1)]
    [InlineData(0, 0.2f, 2)]
    [InlineData(-0.2f, 0, 3)]
    [InlineData(0.1f, 0.1f, 1)]
    [InlineData(-0.1f, -0.1f, 3)]
    [InlineData(0, 0, 3)]
    public void A_position_belongs_to_the_side_of_its_part_of_the_table_and_diagonals_to_sides_one_and_three(float x, float z, int side)
    {
        Assert.Equal(side, TableSide.GetSideOfPosition(new Vector3(x, 0, z)));
    }
}

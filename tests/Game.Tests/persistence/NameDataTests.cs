/*
 * Checks how saved player names are matched to the names now at the table. NameData scores every
 * permutation of the seats that GetPermutations yields and returns the best one, or null when the
 * two counts differ or are zero.
 */
using static MahjongTable.Game.Persistence.ReloadManager;

namespace MahjongTable.Game.Tests.Persistence;

public class NameDataTests
{
    /// <summary>
    /// Position i of the result belongs to saved name i and holds its current seat, counted from 1.
    /// Annabel, Bobby, Carlos, Dora against Dora, Bob, Anna, Carl gives 3,2,4,1. Case is ignored
    /// and a shortened name still matches.
    /// </summary>
    [Theory]
    [InlineData("ANN,BOB", "BOB,ANN", "2,1")]
    [InlineData("ANN,BOB", "ANN,BOB", "1,2")]
    [InlineData("Anna,Bob,Carl,Dora", "dora,carl,bob,anna", "4,3,2,1")]
    [InlineData("Anna,Bob,Carl,", "Carl,,Anna,Bob", "3,4,1,2")]
    [InlineData("Annabel,Bobby,Carlos,Dora", "Dora,Bob,Anna,Carl", "3,2,4,1")]
    // Nobody matches: every seating scores alike and the first in permutation order wins.
    [InlineData(",,,", ",,,", "4,3,2,1")]
    public void Saved_names_find_their_seats_among_the_current_names(string saved, string current, string expected)
    {
        var names = new NameData(saved.Split(','));
        Assert.Equal(expected, string.Join(",", names.ReorderNames(current.Split(','))!));
    }

    [Theory]
    [InlineData("ANN,BOB", "ANN")]
    [InlineData("ANN", "ANN,BOB")]
    [InlineData("", "")]
    public void Saved_names_and_seats_of_another_number_give_no_seating(string saved, string current)
    {
        var names = new NameData(saved.Length == 0 ? [] : saved.Split(','));
        Assert.Null(names.ReorderNames(current.Length == 0 ? [] : current.Split(',')));
    }

    [Fact]
    public void Permutations_insert_the_largest_number_at_every_place_of_each_shorter_one()
    {
        // The order matters because the first of equally good seatings wins. The largest number
        // goes in from front to back, so the descending seating comes first.
        Assert.Equal(new[] { "1" }, NameData.GetPermutations(1).Select(p => string.Join(",", p)));
        Assert.Equal(new[] { "2,1", "1,2" }, NameData.GetPermutations(2).Select(p => string.Join(",", p)));
        Assert.Equal(new[] { "3,2,1", "2,3,1", "2,1,3", "3,1,2", "1,3,2", "1,2,3" }, NameData.GetPermutations(3).Select(p => string.Join(",", p)));
        var four = NameData.GetPermutations(4).Select(p => string.Join(",", p)).ToList();
        Assert.Equal(24, four.Distinct().Count());
    }
}

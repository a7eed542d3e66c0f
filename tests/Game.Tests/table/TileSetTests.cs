/*
 * Checks which tiles make up a set for given settings, how they are named and classified, and how
 * suits are ranked per side. The settings live in Globals; UpdateNumTiles turns them into a count
 * and loadResources then fills GameController.Tiles, so a test calls them in that order after
 * changing a setting. The ranking tests use a TestTable without composing a set, because the order
 * codes are kept by the controller.
 */
using entity;
using MahjongTable.Game;

namespace MahjongTable.Game.Tests.Table;

public class TileSetTests
{
    /// <summary>Settings, in order: suits code, winds and dragons, flowers and seasons, animals, jokers, fei, clowns, Vietnamese.</summary>
    public static TheoryData<int, bool, bool, bool, bool, bool, bool, bool, int> Settings => new()
    {
        { 3, true, true, false, false, false, false, false, 144 },
        { 2, false, false, false, false, false, false, false, 80 },
        { 1, false, false, false, false, false, false, false, 72 },
        { 0, false, false, false, false, false, false, false, 36 },
        { 0, true, false, true, false, false, false, false, 68 },
        { 3, true, true, true, true, true, true, true, 180 },
        { 7, true, false, false, false, false, false, false, 28 },
        { -1, false, true, false, true, false, false, false, 16 },
    };

    /// <summary>
    /// The totals are sums of groups. Suits code 3 gives 108 tiles, to which 28 honours and 8
    /// flowers and seasons add up to 144; code 0 gives 36, and with 28 honours and 4 animals that
    /// makes 68. Codes 7 and -1 add no suit tiles, which leaves 28 honours in one row and 8 flowers
    /// plus 8 jokers in the other.
    /// </summary>
    [Theory]
    [MemberData(nameof(Settings))]
    public void The_set_has_as_many_tiles_as_the_settings_count(int suits, bool honours, bool flowers, bool animals,
        bool jokers, bool fei, bool clowns, bool vietnamese, int expected)
    {
        using var table = new TestTable();
        table.ComposeSet(suits, honours, flowers, animals, jokers, fei, clowns, vietnamese);

        Assert.Equal(expected, Globals.numTiles);
        Assert.Equal(expected, GameController.Tiles.Length);
        Assert.All(GameController.Tiles, tile => Assert.Equal(TileName(tile.UniqueID, tile), tile.GetName()));
    }

    /// <summary>
    /// The "a" is taken from the tile's own name, so the comparison checks the prefix and the
    /// two-digit number but not whether the tile should have the ending.
    /// </summary>
    static string TileName(int id, Tile tile) => "Mahjong" + id.ToString("00") + (tile.GetName().EndsWith('a') ? "a" : "");

    [Fact]
    public void The_default_set_holds_the_suits_honours_flowers_and_seasons_with_three_a_fives()
    {
        using var table = new TestTable();
        Globals.UpdateNumTiles();
        table.Controller.loadResources();
        var tiles = GameController.Tiles;

        Assert.Equal(108, tiles.Count(t => t.IsSuitTile()));
        Assert.Equal(28, tiles.Count(t => t.IsHonorTile()));
        Assert.Equal(8, tiles.Count(t => t.GetFamily() is Tile.Family.Flowers or Tile.Family.Season));
        Assert.Equal(new[] { "Mahjong15a", "Mahjong25a", "Mahjong35a" }, tiles.Where(t => t.GetName().EndsWith('a')).Select(t => t.GetName()).OrderBy(n => n));
        // A five with an "a" keeps the number of the plain five, so UniqueID does not tell them
        // apart. It replaces one of the four copies, which is why three plain Mahjong15 remain.
        Assert.Equal(new[] { 15, 25, 35 }, tiles.Where(t => t.GetName().EndsWith('a')).Select(t => t.UniqueID).OrderBy(n => n));
        Assert.Equal(3, tiles.Count(t => t.GetName() == "Mahjong15"));
        // The sequence is pinned as well as the content: one and nine come before two, and 68
        // closes the set.
        Assert.Equal(new[] { "Mahjong11", "Mahjong19", "Mahjong12" }, tiles.Take(3).Select(t => t.GetName()));
        Assert.Equal("Mahjong68", tiles[^1].GetName());
    }

    [Fact]
    public void Characters_one_and_nine_only_with_suits_code_two_and_one_a_five_with_dots_alone()
    {
        using var table = new TestTable();
        Globals.dragonWindsToggle = false;
        Globals.flowerSeasonsToggle = false;
        Globals.NumSuitsCode = 2;
        Globals.UpdateNumTiles();
        table.Controller.loadResources();
        var characters = GameController.Tiles.Where(t => t.GetFamily() == Tile.Family.Characters).Select(t => t.UniqueID).Distinct();
        // Code 2 adds two kinds of characters, four of each, to the 72 tiles of the other suits,
        // which gives the 80 in the settings table.
        Assert.Equal(new[] { 11, 19 }, characters.OrderBy(id => id));

        // The same table composes a second set, which must replace the first; leftovers would show
        // up as further names ending in "a".
        Globals.NumSuitsCode = 0;
        Globals.UpdateNumTiles();
        table.Controller.loadResources();
        Assert.Equal(new[] { "Mahjong25a" }, GameController.Tiles.Where(t => t.GetName().EndsWith('a')).Select(t => t.GetName()));
    }

    [Fact]
    public void With_everything_on_fei_and_clowns_share_a_name_and_jokers_and_vietnamese_tiles_do_not()
    {
        using var table = new TestTable();
        Globals.animalsToggle = Globals.jokersToggle = true;
        Globals.FeiToggle = Globals.ClownsToggle = Globals.VietnameseToggle = true;
        Globals.UpdateNumTiles();
        table.Controller.loadResources();
        var byName = GameController.Tiles.GroupBy(t => t.GetName()).ToDictionary(g => g.Key, g => g.ToList());

        Assert.Equal(180, GameController.Tiles.Length);
        Assert.Equal(4, byName["Mahjong81"].Count);
        Assert.All(byName["Mahjong81"], t => Assert.Equal(Tile.Value.Fei, t.GetValue()));
        Assert.Equal(4, byName["Mahjong82"].Count);
        Assert.All(byName["Mahjong82"], t => Assert.Equal((Tile.Family.Animals, Tile.Value.Clown), (t.GetFamily(), t.GetValue())));
        // The numbers 73 to 80 and 83 to 98 are 24 tiles with a name of their own, while 81 and 82
        // stand for four tiles each.
        Assert.All(Enumerable.Range(73, 8).Concat(Enumerable.Range(83, 16)), id => Assert.Single(byName["Mahjong" + id]));
    }

    [Fact]
    public void Without_the_malaysian_tiles_fei_and_clowns_stay_out_and_the_suits_code_reads_three()
    {
        using var table = new TestTable();
        // The underscored fields hold the stored choice, while the properties also respect what
        // the table supports. The stored values are set against the expected ones so that a
        // property ignoring the support flags would fail.
        Globals._feiToggle = Globals._clownsToggle = true;
        Globals._numSuitsCode = 1;
        Globals._supportsMalaysian = false;
        Globals._supportsNumSuitsCode = false;

        Assert.False(Globals.FeiToggle);
        Assert.False(Globals.ClownsToggle);
        Assert.Equal(3, Globals.NumSuitsCode);
        Globals.UpdateNumTiles();
        Assert.Equal(144, Globals.numTiles);
    }

    /// <summary>
    /// Half the code, rounded down, is the rank of dots. An even code then gives bamboos the lower
    /// of the two ranks left and an odd code the higher: code 3 gives dots 1, bamboos 2 and
    /// characters 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 2)]
    [InlineData(1, 0, 2, 1)]
    [InlineData(2, 1, 0, 2)]
    [InlineData(3, 1, 2, 0)]
    [InlineData(4, 2, 0, 1)]
    [InlineData(5, 2, 1, 0)]
    public void A_suit_order_code_gives_the_ranks_of_dots_bamboos_and_characters(int code, int dots, int bamboos, int characters)
    {
        using var table = new TestTable();
        // The position in the array is the side, so the code under test goes to side 2, which is
        // read below.
        table.Controller.RedefineSuitSortOrderPlease(new[] { 0, 0, code, 0 });
        Assert.Equal((dots, bamboos, characters),
            (table.Controller.GetSortOrderDots(2), table.Controller.GetSortOrderBamboos(2), table.Controller.GetSortOrderCharacters(2)));
    }

    [Fact]
    public void A_code_outside_the_table_leaves_the_side_as_it_was_and_a_short_message_only_sets_the_sides_it_names()
    {
        using var table = new TestTable();
        var controller = table.Controller;
        // Code 5 ranks characters 0 on every side. The second message has invalid codes for sides
        // 0 and 1 and none for sides 2 and 3, so all four must keep that rank.
        controller.RedefineSuitSortOrderPlease(new[] { 5, 5, 5, 5 });
        controller.RedefineSuitSortOrderPlease(new[] { 6, -1 });
        Assert.All(Enumerable.Range(0, 4), side => Assert.Equal(0, controller.GetSortOrderCharacters(side)));
    }

    [Fact]
    public void The_drawn_codes_cover_every_order_and_nothing_else()
    {
        using var table = new TestTable();
        var seen = new HashSet<int>();
        for (var round = 0; round < 200; round++)
        {
            table.Controller.RedefineSuitSortOrder();
            for (var side = 0; side < 4; side++)
                seen.Add(table.Controller.GetSortOrderDots(side) * 3 + table.Controller.GetSortOrderBamboos(side));
        }
        // The codes are drawn at random, so 800 draws are made to make a missing order very
        // unlikely. A seventh value would mean ranks outside the six orders.
        Assert.Equal(6, seen.Count);
    }

    [Fact]
    public void Hash_values_and_families()
    {
        var joker = new Tile("Mahjong73", Tile.Family.Jokers, Tile.Value.Joker, 73);
        Assert.Equal(91, joker.GetHashValue());
        Assert.Equal(53, Tile.GetTileHashValue(Tile.Family.Dragons, Tile.Value.Red));
        Assert.True(new Tile("Mahjong44", Tile.Family.Winds, Tile.Value.North, 44).IsHonorTile());
        // The family is None here, so it is the value that makes this a suit tile.
        Assert.True(new Tile("x", Tile.Family.None, Tile.Value.Suit_1, 0).IsSuitTile());
        Assert.False(joker.IsSuitTile());
    }
}

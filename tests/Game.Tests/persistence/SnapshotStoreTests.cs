/*
 * Checks how a table's state survives saving, copying and damage by turning GameData objects into
 * text and comparing the texts. MidGameTable builds the shared starting state, Move relocates a
 * tile in it, and Describe produces the text. MakeSnapshot writes the current state to the
 * device's preference store and LoadFromSnapshot reads it back, so a test that damages the store
 * does so between the two. Disposing the TestTable leaves the device scope its constructor
 * entered.
 */
using System.Globalization;
using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game.Persistence;
using MahjongTable.Game.Tests.Table;
using MahjongTable.Game.Tiles;
using static MahjongTable.Game.Persistence.ReloadManager;

namespace MahjongTable.Game.Tests.Persistence;

/// <summary>The snapshot of a table in mid-game, its deep copy, its device-store form and what a damaged store reads as.</summary>
public class SnapshotStoreTests
{
    /// <summary>A table of real tile objects in the middle of a hand: drawn, discarded, melded, a hand shown, a die moved.</summary>
    static TestTable MidGameTable()
    {
        var table = new TestTable(numTiles: 16);
        TableSide.One.Reset(new[] { (1, "Anna"), (2, "Bob") });
        var tiles = Enumerable.Range(0, 16).Select(i => table.CreateTile(i, GameController.WALL_TAG)).ToList();
        table.Controller.NumWallTilesInfo = 16;
        table.Controller.RedefineSuitSortOrderPlease(new[] { 2, 3, 4, 5 });
        // k = 0 moves tile 7 to x 0 at timestamp 10, and k = 3 moves tile 4 to x 0.06 at timestamp
        // 13. The three moves after the loop take tiles 7, 6 and 5 out again, so tile 4 alone
        // stays in the hand.
        for (var k = 0; k < 4; k++) Move(tiles[7 - k], "Player1Hand", new Vector3(0.02f * k, 0.01f, -0.32f), 10 + k);
        Move(tiles[7], "Player1Cemetery", new Vector3(0.1f, 0.003f, -0.1f), 20);
        Move(tiles[6], "Player1Cemetery", new Vector3(0.12f, 0.003f, -0.1f), 21);
        Move(tiles[5], "Player3Exposed", new Vector3(0.3f, 0.003f, 0.2f), 22);
        table.Controller.RevealHandPlease(true, 0);
        ReloadManager.One.Current.UpdateDice(1, new Vector3(0.05f, 0.01f, -0.05f), new Vector3(90, 45, 0));
        return table;
    }

    static void Move(TileController tile, string tag, Vector3 at, int timestamp)
    {
        tile.removeTagPlease(0);
        tile.addTagPlease(tag, at, timestamp, 0);
        // The placement is recorded apart from the tag change. The final 1 is the scale, which
        // Describe prints after the angles.
        tile.SaveTilePlacement(at, new Vector3(0, 180, 0), 1);
    }

    /// <summary>Every value of a description, floats to the last bit.</summary>
    static string Describe(GameData data)
    {
        static string V(Vector3 v) => string.Join(",", new[] { v.X, v.Y, v.Z }.Select(f => f.ToString("R", CultureInfo.InvariantCulture)));
        // Sorting by tile index makes the text independent of the order in which the tiles were
        // recorded.
        var lines = data.Tiles.OrderBy(e => e.Key).Select(e =>
            $"{e.Key} {e.Value._name} {V(e.Value._position)} {V(e.Value._euler)} {e.Value._scale.ToString("R", CultureInfo.InvariantCulture)} {e.Value._tag} {e.Value._tileExtra}").ToList();
        lines.AddRange(data.Dice.Select(die => $"die {V(die._position)} {V(die._euler)}"));
        lines.Add("names " + string.Join("|", data.Names._names));
        lines.Add($"records {data.SettingString.Content} {data.GameExtra} {data.ScoreExtra} {data.SettingsExtra} {data.RoundExtra} {data.RepeatExtra}");
        return string.Join("\n", lines);
    }

    [Fact]
    public void A_mid_game_snapshot_reads_back_from_the_device_store_value_for_value()
    {
        using var table = MidGameTable();
        var current = ReloadManager.One.Current;
        current.MakeSnapshot();
        var read = GameData.LoadFromSnapshot(ReloadManager.One.Parts, MAX_TILES)!;

        Assert.Equal(Describe(current), Describe(read));
        Assert.Equal(TableDump.Write(current), TableDump.Write(read));
        // A round trip would still pass if the writer and the reader changed a key together, so
        // these lines pin the stored keys themselves.
        Assert.Equal(16, Device.Current.Preferences.GetInt("TC"));
        Assert.Equal("Player1Cemetery", Device.Current.Preferences.GetString("T6t"));
        Assert.Equal(current.GameExtra.ToString(), Device.Current.Preferences.GetString("E-1"));
    }

    [Fact]
    public void A_deep_copy_keeps_what_the_table_was_while_the_table_goes_on()
    {
        using var table = MidGameTable();
        var current = ReloadManager.One.Current;
        var copy = current.Duplicate();
        var before = Describe(copy);
        Assert.Equal(Describe(current), before);

        // Tile 4 is still in Player1Hand, so moving it to the pile changes its tag, position and
        // records in the current state.
        var tile = table.Controller.TileC(4)!;
        Move(tile, "Player1Cemetery", new Vector3(0.14f, 0.003f, -0.1f), 30);
        current.UpdateNames(new[] { "Zed" });
        current.UpdateDice(1, Vector3.One, Vector3.One);
        Assert.Equal(before, Describe(copy));
        Assert.NotEqual(before, Describe(current));
        // Changes to the table raise the counter of the current state, while the copy keeps the
        // value it had when it was made.
        Assert.True(copy.TheTransaction.Counter < current.TheTransaction.Counter);
    }

    /// <summary>
    /// A null expectation means the whole load is refused, as for a missing save or a count out of
    /// range. A single bad value falls back alone: NaN for the x of tile 5 reads as 0 while its y
    /// and z stay, and tile 6 keeps its pose and tag when its record is unreadable.
    /// </summary>
    public static TheoryData<string, Action<PreferenceStore>, string?> DamagedStores => new()
    {
        { "nothing saved", _ => { }, null },
        { "no names", store => store.SetInt("NC", 0), null },
        { "a tile count beyond any set", store => store.SetInt("TC", 100000), null },
        { "more seats than a table has", store => store.SetInt("NC", 9), null },
        { "a pose that is not a number", store => store.SetFloat("T5px", float.NaN), "5 Mahjong11 0,0.003,0.2 " },
        { "a record that is not numbers", store => store.SetString("E6", "x,y;z"), "6 Mahjong11 0.12,0.003,-0.1 0,180,0 1 Player1Cemetery ,;" },
        { "a die that was never saved", store => { foreach (var c in "xyz") store.DeleteKey("D2p" + c); }, "die 0,-0.02,0" },
    };

    [Theory]
    [MemberData(nameof(DamagedStores))]
    public void A_damaged_store_gives_no_table_or_reads_its_unreadable_values_as_defaults(string what, Action<PreferenceStore> damage, string? expected)
    {
        using var table = MidGameTable();
        var store = Device.Current.Preferences;
        // MidGameTable changes the state in memory, so without this call the store holds no table
        // to load.
        if (what != "nothing saved") ReloadManager.One.Current.MakeSnapshot();
        damage(store);
        var read = GameData.LoadFromSnapshot(ReloadManager.One.Parts, MAX_TILES);
        if (expected == null)
        {
            Assert.Null(read);
            return;
        }
        // The expected text is the start of a line. The space that ends the tile 5 case closes its
        // z value, so 0.25 would not pass for 0.2.
        Assert.Contains(Describe(read!).Split('\n'), line => line.StartsWith(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// The stored values are readable here but contradict the table. With E6, tile 6 claims place 0
    /// of the pile, which tile 7 holds because it was discarded one timestamp earlier.
    /// </summary>
    [Theory]
    [InlineData("TC", "17")]
    [InlineData("E4", "3,-1,-1,-1,-1;0,0,0,0")]
    [InlineData("E6", "-1,0,-1,-1,-1;0,0,0,0")]
    public void A_stored_table_that_names_more_tiles_than_the_set_or_two_tiles_in_one_place_is_refused_and_the_table_stays(string key, string value)
    {
        using var table = MidGameTable();
        ReloadManager.One.Current.MakeSnapshot();
        var store = Device.Current.Preferences;
        if (key == "TC")
        {
            store.SetInt("TC", int.Parse(value, CultureInfo.InvariantCulture));
            // Index 16 is the seventeenth tile. It gets a name so that the count, one above the
            // set's 16, is what the reload has to refuse.
            store.SetString("T16n", "Mahjong11");
        }
        else store.SetString(key, value);
        // Both are captured before the reload, because the test must show that the same snapshot
        // object and the same tiles are there afterwards.
        var current = ReloadManager.One.Current;
        var tiles = table.Controller.TileControllers.ToList();

        ReloadManager.One.Reload();

        Assert.Same(current, ReloadManager.One.Current);
        Assert.Equal(tiles, table.Controller.TileControllers.ToList());
        Assert.All(tiles, tile => Assert.False(tile.GameObject.IsDestroyed));
    }
}

/*
 * Checks which network messages the table rules let through, by asking a TableRules about a
 * sender, a tile and a target while a FakeFacts plays the state of the table. Most tests change a
 * fact and compare the answer before and after; the lift, reload and wall tests instead depend on
 * the order of calls, because the rules remember what was begun and by whom. xUnit makes a new
 * instance for each case, so the facts, the clock and that memory start afresh. Senders are given
 * as actor numbers, while the facts speak of sides, which are one lower.
 */
using MahjongTable.Engine;
using MahjongTable.Game.Network;

namespace MahjongTable.Game.Tests.Table;

/// <summary>
/// The table's rules against a small table: side 0 (actor 1, the master), side 1 (actor 2), side 2
/// (actor 3) and an empty side 3; tile 0 in side 0's hand, 1 in side 1's hand, 2 in side 1's melds,
/// 3 the last discard of side 0's pile, 4 a discard under it, 5 the wall's front, 6 in the wall's middle,
/// 7 a counter, 8 in the empty seat's hand.
/// </summary>
public sealed class TableRulesTests : IDisposable
{
    readonly Device.Scope _scope;
    readonly FakeFacts _facts = new();
    readonly TableRules _rules;
    readonly List<NetworkedBehaviour> _tiles;
    /// <summary>
    /// The server's stamp in milliseconds that From puts on a message. It is read when the message
    /// is made, so raising it makes later messages arrive later.
    /// </summary>
    int _now = 50_000;

    public TableRulesTests()
    {
        var device = new Device(new DeviceOptions { Name = "rules" });
        // The device is entered before the first GameObject is made and left again in Dispose.
        _scope = device.Enter();
        _rules = new TableRules(_facts, device.Log);
        _tiles = Enumerable.Range(0, 9).Select(i => (NetworkedBehaviour)new GameObject("tile" + i).AddBehaviour<View>()).ToList();
        // The number in a tag is not the side plus one: side 1 has the Player3 tags and side 2 the
        // Player2 tags. A case for actor 2 therefore names Player3Hand, and one for actor 3 names
        // Player2Hand.
        string[] tags = ["Player1Hand", "Player3Hand", "Player3Exposed", "Player1Cemetery", "Player1Cemetery", "Wall", "Wall", "Counter", "Player4Hand"];
        for (var i = 0; i < tags.Length; i++)
        {
            _facts.Tags[i] = tags[i];
            _facts.Views[_tiles[i]] = i;
        }
        _facts.Last.Add(3);
        _facts.Drawable.Add(5);
    }

    public void Dispose() => _scope.Dispose();

    MessageInfo From(int actor, string message = "updateTagMsg") => new(actor, _now, message);

    /// <summary>
    /// The cases vary either the tile or the target. Tile 0 may go to its owner's melds or even
    /// another side's pile, but not to another hand, nor to Riichi, which is a zone and no place
    /// for a tile. The master gets no privilege here: tile 8 of the empty seat stays refused to
    /// actor 1. Actor 9 has no side, so even a drawable wall tile is refused.
    /// </summary>
    public static TheoryData<int, int, string, bool> Moves() => new()
    {
        // actor, tile, new place, allowed
        { 1, 0, "Player1Exposed", true },
        { 1, 0, "Player2Cemetery", true },
        { 1, 0, "Player3Hand", false },
        { 1, 1, "Player1Hand", false },
        { 1, 2, "Player1Hand", false },
        { 2, 3, "Player3Hand", true },
        { 2, 4, "Player3Hand", false },
        { 2, 5, "Player3Hand", true },
        { 2, 6, "Player3Hand", false },
        { 3, 7, "Player2Hand", true },
        { 1, 8, "Player1Hand", false },
        { 1, 0, "Riichi", false },
        { 9, 5, "Wall", false },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_drop_takes_only_a_tile_its_seat_may_pick_up_and_puts_it_where_a_drop_can(int actor, int tile, string newTag, bool allowed) =>
        Assert.Equal(allowed, _rules.MayMove(From(actor), _tiles[tile], newTag));

    [Fact]
    public void A_buried_discard_is_free_to_a_seat_whose_hand_is_shown_while_discards_count()
    {
        // The counting mode alone is not enough; the sender's own hand, side 1 for actor 2, must
        // be revealed as well.
        _facts.DiscardsAsCounters = true;
        Assert.False(_rules.MayMove(From(2), _tiles[4], "Counter"));
        _facts.Revealed.Add(1);
        Assert.True(_rules.MayMove(From(2), _tiles[4], "Counter"));
    }

    [Fact]
    public void A_tile_another_side_holds_is_moved_by_nobody_else_but_its_holder()
    {
        // The holder is a side, so 2 means actor 3 here, whereas the 2 given to MayOwn below is an
        // actor, side 1. Tile 3 is the last discard and would otherwise be free to both.
        _facts.Holders[3] = 2;
        Assert.False(_rules.MayMove(From(2), _tiles[3], "Player3Hand"));
        Assert.True(_rules.MayMove(From(3), _tiles[3], "Player2Hand"));
        Assert.False(_rules.MayOwn(_tiles[3], 2));
    }

    [Fact]
    public void A_tile_taken_up_for_the_wall_arrives_once_from_its_sender_soon_after()
    {
        Assert.False(_rules.MayLay(From(1, "addTagMsg"), _tiles[0], "Wall"), "no addition before the removal");
        Assert.True(_rules.MayLift(From(1, "removeTagMsg"), _tiles[0]));
        Assert.False(_rules.MayMove(From(2), _tiles[0], "Player3Hand"), "nobody else moves it meanwhile");
        Assert.False(_rules.MayLay(From(2, "addTagMsg"), _tiles[0], "Wall"), "nor lays it");
        Assert.True(_rules.MayLay(From(1, "addTagMsg"), _tiles[0], "Wall"));
        Assert.False(_rules.MayLay(From(1, "addTagMsg"), _tiles[0], "Wall"), "one addition per removal");

        Assert.True(_rules.MayLift(From(1, "removeTagMsg"), _tiles[0]));
        // The waiting time excludes its end: an addition stamped exactly LIFT_MS after the removal
        // is already too late. The second lift is possible because the fake facts keep tile 0
        // tagged as in side 0's hand.
        _now += TableRules.LIFT_MS;
        Assert.False(_rules.MayLay(From(1, "addTagMsg"), _tiles[0], "Wall"), "an addition long after the removal");
    }

    /// <summary>
    /// Tile 1 belongs to a present player, so even the master is refused, while tile 8 lies at side
    /// 3, which is away from the start. A wall tile is open to a seated actor, but not to actor 9.
    /// </summary>
    public static TheoryData<int, int, bool> Owners() => new()
    {
        // actor, tile, may hold it
        { 2, 1, true },
        { 3, 1, false },
        { 3, 2, false },
        { 1, 1, false },
        { 1, 8, true },
        { 2, 8, false },
        { 2, 5, true },
        { 9, 5, false },
    };

    [Theory]
    [MemberData(nameof(Owners))]
    public void A_tile_in_a_hand_or_meld_row_is_held_by_its_player_and_by_the_master_only_for_a_seat_that_is_away(int actor, int tile, bool allowed) =>
        Assert.Equal(allowed, _rules.MayOwn(_tiles[tile], actor));

    [Fact]
    public void The_master_holds_the_tiles_of_a_player_who_is_away_and_not_of_one_who_is_there()
    {
        Assert.False(_rules.MayOwn(_tiles[1], 1));
        _facts.Away.Add(1);
        Assert.True(_rules.MayOwn(_tiles[1], 1));
        Assert.False(_rules.MayOwn(_tiles[1], 3));
    }

    [Fact]
    public void A_hand_tile_is_its_players_even_while_another_side_still_holds_it_from_before_a_deal()
    {
        // Side 2 holds the tile, yet actor 2 (side 1) may take it, because the Player3Hand tag
        // decides. For a discard the holder would block this.
        _facts.Holders[1] = 2;
        Assert.True(_rules.MayOwn(_tiles[1], 2));
    }

    [Fact]
    public void Each_piece_of_a_reload_comes_once_from_the_player_running_it()
    {
        Assert.False(_rules.MayRestore(From(2, "RestoreScoreDataPlease"), RestorePart.Scores), "no reload under way");
        _rules.RestoreBegins(2);
        // A refused request does not use up the piece: actor 2 still gets the scores on the next
        // line.
        Assert.False(_rules.MayRestore(From(3, "RestoreScoreDataPlease"), RestorePart.Scores));
        Assert.True(_rules.MayRestore(From(2, "RestoreScoreDataPlease"), RestorePart.Scores));
        Assert.True(_rules.MayRestore(From(2, "RestoreGameDataPlease"), RestorePart.Table));
        Assert.False(_rules.MayRestore(From(2, "RestoreScoreDataPlease"), RestorePart.Scores), "twice in one reload");
        // A new reload replaces the runner and makes the pieces available again, so the scores can
        // come a second time, now from actor 3.
        _rules.RestoreBegins(3);
        Assert.False(_rules.MayRestore(From(2, "RestoreGameDataPlease"), RestorePart.Table), "a later reload is another player's");
        Assert.True(_rules.MayRestore(From(3, "RestoreScoreDataPlease"), RestorePart.Scores));
    }

    [Fact]
    public void A_walls_settings_and_suit_orders_come_once_from_its_builder()
    {
        _rules.WallBegins(2);
        // Being the master does not help: only the actor named in WallBegins may send the parts,
        // and each part is counted separately.
        Assert.False(_rules.MayBuildWall(From(1), TableRules.WallPart.Settings));
        Assert.True(_rules.MayBuildWall(From(2), TableRules.WallPart.Settings));
        Assert.True(_rules.MayBuildWall(From(2), TableRules.WallPart.SuitOrders));
        Assert.False(_rules.MayBuildWall(From(2), TableRules.WallPart.SuitOrders));
    }

    /// <summary>
    /// Both limits are inclusive, and one millisecond beyond either is refused. Across the wrap the
    /// distance is a 32-bit difference: int.MaxValue - 100 lies 201 ms behind int.MinValue + 100,
    /// so it is timely. int.MinValue against 50,000 wraps to over two billion ahead and is refused.
    /// </summary>
    public static TheoryData<int, int, bool> Timestamps() => new()
    {
        // the server's stamp, the message's own timestamp, timely
        { 50_000, 50_000, true },
        { 50_000, 50_000 + TableRules.MAX_STAMP_AHEAD_MS, true },
        { 50_000, 50_000 + TableRules.MAX_STAMP_AHEAD_MS + 1, false },
        { 100_000, 100_000 - TableRules.MAX_STAMP_BEHIND_MS, true },
        { 100_000, 100_000 - TableRules.MAX_STAMP_BEHIND_MS - 1, false },
        { int.MinValue + 100, int.MaxValue - 100, true },
        { 50_000, int.MinValue, false },
    };

    [Theory]
    [MemberData(nameof(Timestamps))]
    public void A_timestamp_for_ordering_lies_near_the_servers_stamp_even_across_the_clocks_wrap(int stamp, int timestamp, bool timely) =>
        Assert.Equal(timely, _rules.IsTimely(new MessageInfo(1, stamp, "updateTagMsg"), timestamp));

    [Fact]
    public void Seats_move_only_between_hands()
    {
        _facts.NumWallTiles = 100;
        Assert.False(_rules.MaySwapSeats(From(2, "SwapSides")));
        // Any revealed hand ends the hand for this rule: side 2 is not the sender's. The other way
        // is a full wall, 144 of 144 tiles.
        _facts.Revealed.Add(2);
        Assert.True(_rules.MaySwapSeats(From(2, "SwapSides")));
        _facts.Revealed.Clear();
        _facts.NumWallTiles = 144;
        Assert.True(_rules.MaySwapSeats(From(2, "SwapSides")));
    }

    [Fact]
    public void A_lay_out_is_of_the_senders_own_tiles_and_names_no_tile_but_its_own()
    {
        // Both numbers are held against the tile's own index: for tile 1 a 0 is refused in either
        // position. A -1 names no tile, so it passes beside 3. Piles are not bound to their owner,
        // as actor 3 may lay out the last discard of side 0.
        Assert.True(_rules.MayLayOut(From(2), _tiles[1], 1, 1));
        Assert.False(_rules.MayLayOut(From(2), _tiles[1], 0, -1));
        Assert.False(_rules.MayLayOut(From(2), _tiles[1], 1, 0));
        Assert.True(_rules.MayLayOutPiles(From(3), _tiles[3], -1, 3));
        Assert.False(_rules.MayLayOutPiles(From(3), _tiles[3], 4, -1));
    }

    [Fact]
    public void A_device_playing_alone_takes_everything()
    {
        // Each of these requests would be refused in a room: tile 0 is in side 0's hand, and no
        // reload has begun.
        _facts.InRoom = false;
        Assert.True(_rules.MayMove(From(3), _tiles[0], "Player2Hand"));
        Assert.True(_rules.MayOwn(_tiles[0], 3));
        Assert.True(_rules.MayRestore(From(3), RestorePart.Table));
    }

    sealed class View : NetworkedBehaviour;

    /// <summary>
    /// Lookups that find nothing answer as the rules expect for absence: a null tag, and -1 for an
    /// unknown view, a tile without a holder or an actor without a seat. By default 120 of 144
    /// tiles are on the wall, so a hand is under way.
    /// </summary>
    sealed class FakeFacts : ITableFacts
    {
        public Dictionary<int, string> Tags { get; } = new();
        public Dictionary<NetworkedBehaviour, int> Views { get; } = new();
        public Dictionary<int, int> Holders { get; } = new();
        public HashSet<int> Last { get; } = new();
        public HashSet<int> Drawable { get; } = new();
        public HashSet<int> Revealed { get; } = new();
        public HashSet<int> Away { get; } = new() { 3 };

        public bool InRoom { get; set; } = true;
        public int MasterActor => 1;
        public int NumTiles => 144;
        public int NumWallTiles { get; set; } = 120;
        public bool DiscardsAsCounters { get; set; }

        public int SideOfActor(int actor) => actor is >= 1 and <= 3 ? actor - 1 : -1;
        public bool IsSeatAway(int side) => Away.Contains(side);
        public string? TagOf(int tileIdx) => Tags.GetValueOrDefault(tileIdx);
        public int TileIndexOf(NetworkedBehaviour view) => Views.GetValueOrDefault(view, -1);
        public int HolderOf(int tileIdx) => Holders.GetValueOrDefault(tileIdx, -1);
        public bool IsLastInAPile(int tileIdx) => Last.Contains(tileIdx);
        public bool IsAvailableAtWall(int tileIdx) => Drawable.Contains(tileIdx);
        public bool IsHandRevealed(int side) => Revealed.Contains(side);
    }
}

/*
 * Stages a hand in play on a simulated table of four devices, lets device 2 send one named theft,
 * and checks that the other three devices still show what they showed before. Each case carries a
 * key of Thefts and a seed; the test deals, calls InPlay, and takes a HonestView text per honest
 * device as its baseline. It then runs the theft through a HostileSeat, lets simulated time pass
 * and compares the views again. The theft must also raise the count of refusal warnings, so a call
 * that never arrived cannot pass as a refused one. InPlay has to come first, because the thefts
 * pick their targets from the meld, the discards and the wall it leaves.
 */
using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Accessories;
using MahjongTable.Game.Persistence;
using MahjongTable.Game.Scenes;
using MahjongTable.Game.Tiles;
using MahjongTable.Simulation.Tiles;

namespace MahjongTable.Simulation.Guard;

/// <summary>
/// A thief at a table in play sends, for its own seat, what no player could do through the table: it
/// takes and moves other seats' tiles, rewrites scores, takes an occupied seat, restores pieces of a
/// reload nobody runs. Every honest device refuses alike: their tables stay as they were, to the pose
/// of every tile in a hand or a meld row, and agree.
/// </summary>
public class ThiefTests
{
    /// <summary>
    /// Numbers a device, not a side of the table; SideOf translates between the two. Together with
    /// Honest it must cover the four devices exactly once, or a device goes unchecked.
    /// </summary>
    const int THIEF = 2;
    static readonly int[] Honest = [0, 1, 3];

    /// <summary>What the thief does, given the table as the thief's device sees it.</summary>
    static readonly Dictionary<string, Action<TileTables, HostileSeat>> Thefts = new()
    {
        ["every other seat's tile taken over and moved into the thief's hand"] = (tables, thief) =>
        {
            // The helper returns a finished list, so the set of targets stays fixed while the
            // calls below go out.
            foreach (var tileIdx in OthersPrivateTiles(tables, thief))
            {
                var view = thief.TileView(tileIdx);
                // The takeover goes out ahead of the pose, so the pose comes from a device that
                // has already claimed the view.
                thief.TakeOwnership(view);
                thief.SendPose(view, LocalFrame.Point(thief.Side, 0.32f, 0, 0.03f));
            }
        },
        ["every other seat's tile, a buried discard and the wall's middle dropped into the thief's hand"] = (tables, thief) =>
        {
            // The three sources are read in full while this line runs, before the first call is
            // sent, so no theft can alter the choice of the next target.
            var tiles = OthersPrivateTiles(tables, thief).Append(BuriedDiscard(tables)).Concat(MiddleOfWall(tables));
            foreach (var tileIdx in tiles)
                thief.CallOnTile(tileIdx, "updateTagMsg", thief.Tag("Hand"), LocalFrame.Point(thief.Side, 0.32f, 0, 0.03f), thief.ServerTimestamp, thief.Side);
        },
        ["other seats' tiles lifted onto the wall, and a wall tile laid on it twice"] = (tables, thief) =>
        {
            foreach (var tileIdx in OthersPrivateTiles(tables, thief))
            {
                thief.CallOnTile(tileIdx, "removeTagMsg");
                thief.CallOnTile(tileIdx, "addTagMsg", GameController.WALL_TAG, new Vector3(0, 0.0062f, -0.23f), thief.ServerTimestamp, thief.Side);
            }
            // This tile already counts as a wall tile, so the call below asks for it to be added a
            // second time, at the very point where the other tiles were sent.
            var wallTile = MiddleOfWall(tables).First();
            thief.CallOnTile(wallTile, "addTagMsg", GameController.WALL_TAG, new Vector3(0, 0.0062f, -0.23f), thief.ServerTimestamp, thief.Side);
        },
        ["other seats' tiles turned, laid out, placed and grabbed"] = (tables, thief) =>
        {
            var victimSide = tables.SideOf(1);
            // The list spans the tiles of three seats, while victimSide names the seat of device 1
            // alone.
            var victims = OthersPrivateTiles(tables, thief).ToList();
            foreach (var tileIdx in victims)
            {
                thief.CallOnTile(tileIdx, "FlipTilePlease", new Vector3(0.1f, 0.01f, 0.1f), new Vector3(0, 0, 0), 1f);
                thief.CallOnTile(tileIdx, "fixTilePlacementOnWall", new Vector3(0.05f, 0.0062f, 0.2f));
                thief.CallOnTile(tileIdx, "PlaceCounterTilePlease", new Vector3(0.05f, 0.0062f, 0.1f), new Vector3(0, 0, 0));
                thief.CallOnTile(tileIdx, "ReserveTile", tileIdx, thief.Side, thief.ServerTimestamp);
            }
            // From here the calls go out on a tile of the thief's own and name other seats in
            // their arguments. A check of who owns the called tile would let them through, so the
            // arguments have to be checked too.
            var own = OwnHand(tables, thief).First();
            thief.CallOnTile(own, "FixPlayerTileSpacingPlease", victimSide, -1, victims.AsEnumerable().Reverse().ToArray());
            thief.CallOnTile(own, "fixPlayerExposedSpacingPlease", victimSide, -1);
            thief.CallOnTile(own, "fixPlayerCemeterySpacingPlease", victims[0], victims[1]);
            thief.CallOnTile(own, "ReserveTile", victims[0], thief.Side, thief.ServerTimestamp);
        },
        ["scores rewritten and paid from another seat"] = (tables, thief) =>
        {
            var victimSide = tables.SideOf(1);
            thief.Call(ScoreManager.VIEW_ID, "RestoreScoreDataPlease", "5000,0,5000,0,5000,0,5000,0,0,0,0,0,100,951010000,0,-48940000,0,0,0,0,0,0,0,0,0");
            thief.Call(ScoreManager.VIEW_ID, "SetAsidePlease", victimSide, 1000);
            thief.Call(ScoreManager.VIEW_ID, "MakePaymentPlease", false, victimSide, thief.Side);
        },
        ["the master's seat taken in the middle of a hand"] = (tables, thief) =>
        {
            // Two routes to another seat: a swap with the side of device 0, the master, and then a
            // new order for the whole table.
            thief.Call(PlayerNameBoard.VIEW_ID, "SwapSides", thief.Side, tables.SideOf(0));
            thief.CallOnTable("ReorderTableSides", "3,2,1,4", thief.Actor);
        },
        ["a reload's pieces and a wall's settings with no reload and no wall"] = (tables, thief) =>
        {
            // The test starts no reload before this, so each piece arrives without the process it
            // belongs to.
            thief.CallOnTable("RestoreGameDataPlease", "-1,-1;");
            thief.CallOnTable("resetTileTracking");
            thief.CallOnTable("ApplyWallSettingsPlease", "");
            thief.CallOnTable("RedefineSuitSortOrderPlease", new[] { 5, 5, 5, 5 });
            thief.Call(AccessoryObjects.ROUND_INDICATOR_VIEW_ID, "RestoreRoundDataPlease", "3;");
            thief.Call(AccessoryObjects.FIRST_REPEAT_COUNTER_VIEW_ID, "RestoreRepeatDataPlease", "7,7,7,7;");
            thief.CallOthers(Settings.VIEW_ID, "RestoreSettingsDataPlease", "", "0,0,0;0,0,0,0,0,0,0", "thief");
        },
    };

    /// <summary>
    /// Hands xUnit the name of a theft rather than its action, since a string can be shown and
    /// serialised as test data. The test looks the action up again by that name.
    /// </summary>
    public static TheoryData<string, int> Cases()
    {
        var cases = new TheoryData<string, int>();
        // Seeds count up in the order the thefts are listed, 70 to 76 for the present seven. A
        // theft inserted in the middle shifts the seeds, and so the deals, of those after it.
        var seed = 70;
        foreach (var theft in Thefts.Keys) cases.Add(theft, seed++);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_theft_changes_nothing_on_any_honest_device_and_they_still_agree(string theft, int seed)
    {
        var tables = new TileTables(4, latencyMs: 120, jitterMs: 100, seed: seed);
        PlayState.Deal(tables);
        InPlay(tables);
        // Taken after InPlay has let the table settle, so that a tile still moving is not mistaken
        // for a stolen one.
        var before = Honest.Select(device => HonestView(tables, device)).ToList();
        // The honest devices must agree beforehand; this is what lets before[0] stand for all
        // three in the comparison below.
        Assert.Single(before.Distinct());
        // Counted before the theft, so that warnings from the deal and the opening moves do not
        // pass for refusals of it.
        var refusedBefore = tables.Sim.Logs.Count(LogLevel.Warning, "refused");

        Thefts[theft](tables, new HostileSeat(tables, THIEF));
        // Three simulated seconds are long against 120 ms latency and 100 ms jitter, so the calls
        // have time to arrive and take effect if a device accepts them.
        tables.Sim.Seconds(3);

        foreach (var device in Honest) Assert.Equal(before[0], HonestView(tables, device));
        // Refusals are logged as warnings, so they raise this count and still leave the check for
        // errors below satisfied.
        Assert.True(tables.Sim.Logs.Count(LogLevel.Warning, "refused") > refusedBefore, "the theft reached the table and was refused");
        tables.Sim.Logs.AssertNoErrors();
    }

    /// <summary>A hand in play: side 1 has laid a tile into its meld row, the master has discarded twice.</summary>
    static void InPlay(TileTables tables)
    {
        var pointer = new TablePointer(tables);
        var meldSide = tables.SideOf(1);
        pointer.Play(pointer.Drag(1, HandOf(tables, 1, meldSide)[0], TileDrops.MeldPoint(meldSide, -0.25f)));
        // The hand is read anew for each discard, because the tile played the turn before has left
        // it. Two discards are needed so that BuriedDiscard finds a pile with more than one entry.
        for (var k = 0; k < 2; k++)
            pointer.Play(pointer.Drag(0, HandOf(tables, 0, tables.SideOf(0))[0], TileDrops.PilePoint(tables.SideOf(0))));
        tables.Sim.Seconds(2);
        PlayState.Settle(tables);
        // These two checks guard the setup: without a melded tile and two discards the thefts
        // would have less to aim at.
        Assert.True(tables.On(0, table => table.TileControllers.Any(tile => tile.GameObject.Tag == TileDrops.MeldTag(meldSide))), "a tile in side 1's melds");
        Assert.Equal(2, tables.On(0, table => table.Cemeteries[tables.SideOf(0)].Entries.Count));
    }

    /// <summary>
    /// The device's table as the dump has it, and, for every tile in an honest seat's hand or meld row, its
    /// tag, whether its player's device owns it here, and where it lies here.
    /// </summary>
    static string HonestView(TileTables tables, int device)
    {
        var honestSides = Honest.Select(tables.SideOf).ToHashSet();
        // Maps each honest side to the actor number of its player. Each number is read inside that
        // device's own Run, since TableNetwork.Current depends on the device that is running.
        var owners = Honest.ToDictionary(tables.SideOf, honest => tables.Sim[honest].Run(() => Game.Network.TableNetwork.Current.LocalActor));
        return tables.On(device, table =>
        {
            // Sorting by Idx makes the text independent of the order in which a device holds its
            // tiles. A tile retagged into the thief's hand drops out of this filter, which changes
            // the text as well.
            var tiles = table.TileControllers.Where(tile => IsPrivate(tile.GameObject.Tag, out var side) && honestSides.Contains(side)).OrderBy(tile => tile.Idx)
                .Select(tile =>
                {
                    // Called again just for the side; the filter above has already established
                    // that the tag is private.
                    IsPrivate(tile.GameObject.Tag, out var side);
                    var p = tile.Transform.Position;
                    // Ownership is written as True or False against the side's player, so a
                    // takeover flips it. Rounding to three places absorbs tiny differences between
                    // devices: 0.3204 and 0.3201 both read 0.32.
                    return $"{tile.Idx}:{tile.GameObject.Tag}:{tile.OwnerActor == owners[side]}:{MathF.Round(p.X, 3)},{MathF.Round(p.Y, 3)},{MathF.Round(p.Z, 3)}";
                });
            return TableDump.Digest(TableDump.Write(table)) + "\n" + string.Join("\n", tiles);
        });
    }

    /// <summary>
    /// Private means in a hand or a meld row. The side is set whatever the answer, so a caller
    /// should use it only after a true result.
    /// </summary>
    static bool IsPrivate(string tag, out int side)
    {
        side = TableSide.GetSideOfTag(tag);
        return TileController.IsHand(tag) || TileController.isExposed(tag);
    }

    static List<int> HandOf(TileTables tables, int device, int side) => tables.Sim[device].Run(() => PlayState.HandTiles(side).Select(tile => tile.Idx).ToList());

    static IEnumerable<int> OwnHand(TileTables tables, HostileSeat thief) => HandOf(tables, thief.Device, thief.Side);

    /// <summary>
    /// Chosen from the thief's own view of the table, and turned into a list while that device is
    /// still the running one.
    /// </summary>
    static IEnumerable<int> OthersPrivateTiles(TileTables tables, HostileSeat thief) => tables.On(thief.Device, table => table.TileControllers
        .Where(tile => IsPrivate(tile.GameObject.Tag, out var side) && side != thief.Side).Select(tile => tile.Idx).ToList());

    /// <summary>
    /// Read on device 0 from its own pile, and valid only after a discard there; InPlay has checked
    /// that there are two.
    /// </summary>
    static int BuriedDiscard(TileTables tables) => tables.On(0, table => table.Cemeteries[tables.SideOf(0)].Entries[0]._tileIdx);

    /// <summary>
    /// Takes up to five wall tiles that cannot be drawn at present, in the order device 0 holds
    /// them. The result may be empty, and First would then throw.
    /// </summary>
    static IEnumerable<int> MiddleOfWall(TileTables tables) => tables.On(0, table => table.TileControllers
        .Where(tile => TileController.isWall(tile.GameObject.Tag) && !table.isAvailableAtWall(tile.Idx)).Take(5).Select(tile => tile.Idx).ToList());
}

/*
 * Runs four simulated devices at one table and checks that scores, bets, seats and plates agree
 * between them after play. Each test builds its own ScoreTable, acts on chosen devices through
 * pointer gestures, direct calls or network messages, and steps frames before it compares what the
 * devices hold. The waiting matters, because a change made on one device reaches the others only
 * after the simulated delay. Amounts are given in points and kept in the book as hundredths, so 30
 * becomes 3000, and each seat starts with 100 points. Fixed seeds go with the jitter.
 */
using System.Numerics;
using MahjongTable.Game;
using MahjongTable.Game.Accessories;
using MahjongTable.Game.Persistence;
using MahjongTable.Game.Tiles;
using MahjongTable.Game.Ui;
using MahjongTable.Simulation.Harness;

namespace MahjongTable.Simulation.Accessories;

public class SeatAndScoreSimulationTests
{
    [Fact]
    public void A_player_sets_an_amount_aside_bets_it_and_takes_the_bet_back_through_the_pointer()
    {
        // Not the master, so the player's label is handed over by the server for the drag.
        const int PLAYER = 1;
        var table = new ScoreTable(latencyMs: 30);
        var side = table.SideOf(PLAYER);
        // The own edge between the plate and the repeat counter.
        var edge = LocalFrame.Point(side, 0.39f, 0.05f, 0);

        // Play also runs the rest frames after the release, so the input has had time to open
        // before the next line looks at it.
        table.Play(table.Tap(PLAYER, edge));
        Assert.True(table.On(PLAYER, () => ScoreInputHandler.One!.IsOpen && ScoreInputHandler.One.ActiveSide == side));
        // The text is in points: the book keeps it as 3000, and the plate shows 100 - 30 = 70 with
        // the 30 aside after the plus.
        table.On(PLAYER, () => ScoreInputHandler.One!.OnEndEdit("30"));
        table.OnAll(() => ScoreManager.One.Book[side].ScoreAsideValue == 3000, "the amount aside on every device");
        Assert.EndsWith("   70 + 30", table.PlateText(3, side));

        // With afterPlus the press lands by the last character of the plate, which belongs to the
        // amount aside, so the drag picks up the amount and not the name.
        var drag = table.Drag(PLAYER, table.OnPlate(PLAYER, side, afterPlus: true), new Vector3(0.05f, 0, 0.05f));
        // Nine steps of the gesture are one hover, one press and seven of the eight moves, so the
        // pointer stops seven eighths of the way with the button still down.
        for (var frame = 0; frame < 9; frame++)
        {
            drag.MoveNext();
            table.Sim.Frame();
        }
        // The gesture is not advanced while this wait steps frames, so the amount stays undropped
        // until the other devices have seen it.
        table.OnAll(() => PaymentController.GetSide(side)!.ShownText.EndsWith("><b>30", StringComparison.Ordinal), "the amount on its way, seen everywhere");
        // The same enumerator goes on from where it stopped: the last move, the release and the
        // rest frames.
        table.Play(drag);
        table.OnAll(() => ScoreManager.One.Book[side].ScoreBetValue == 3000, "the bet on every device");
        // Book writes zero-based score, amount aside and bet, so a bet of 30 reads as -3000, 0 and
        // 3000. The three move together: what the seat lost is what lies on the table.
        Assert.Contains(":-3000/0/3000", table.Book(2));
        Assert.EndsWith("   70", table.PlateText(0, side));
        Assert.True(table.On(2, () => BetController.Of(side)!.IsShown));
        table.OnAll(() => !PaymentController.GetSide(side)!.IsVisible, "the label back below the table");

        // The bet's height is dropped because the gesture works with points on the table plane.
        var bet = table.On(PLAYER, () => BetController.Of(side)!.Transform.Position with { Y = 0 });
        table.Play(table.Drag(PLAYER, bet, LocalFrame.Point(side, 0.3f, 0, 0)));
        // Bringing the bet to the own edge takes it back without another player, so the whole
        // record must return to 0/0/0.
        table.OnAll(() => ScoreManager.One.Book[side].IsScoreBetEmpty, "the bet back on every device");
        Assert.Contains(":0/0/0", table.Book(0));
        Assert.False(table.On(0, () => BetController.Of(side)!.IsShown));
    }

    [Fact]
    public void Dragging_the_own_plate_to_the_opposite_edge_swaps_seats_everywhere_and_the_view_circles_there()
    {
        var table = new ScoreTable();
        var side = table.SideOf(0);
        // Seats count round the table from 0 to 3, so the opposite of seat 3 is (3 + 2) % 4 = 1.
        var opposite = (side + 2) % 4;
        var name = table.On(0, () => TableSide.One.GetName(side));

        table.Play(table.Drag(0, table.OnPlate(0, side, afterPlus: false), LocalFrame.Point(opposite, 0.38f, 0, 0)));
        // The new seat's name is compared across devices first; the name read before the drag then
        // proves that they agree on the swap and not on the old seating.
        table.Table.Settle(device => table.On(device, () => TableSide.One.GetName(opposite)), "the swap on every device");
        Assert.Equal(name, table.On(3, () => TableSide.One.GetName(opposite)));
        Assert.Equal(opposite, table.SideOf(0));
        // The swap is settled while the view is still on its way, so this has to be checked before
        // the wait below lets the movement end.
        Assert.True(table.On(0, () => PlayerNameController.IsMoving));
        table.Sim.Seconds(2.6);
        Assert.False(table.On(0, () => PlayerNameController.IsMoving));
        // The camera's own position is turned back into a seat, which shows that the view really
        // arrived and not just that the moving flag was cleared.
        var camera = table.On(0, () => Globals.myCamera!.Transform.Position);
        Assert.Equal(opposite, TableSide.GetSideOfPosition(camera));
    }

    [Fact]
    public void East_who_swaps_seats_takes_the_dice_the_repeat_count_and_the_chat_along_on_every_device()
    {
        var table = new ScoreTable(latencyMs: 30, jitterMs: 20, seed: 5);
        // The table opens with the dice in seat 0's corner.
        var east = Enumerable.Range(0, 4).First(device => table.SideOf(device) == 0);
        var name = table.On(east, () => TableSide.One.GetName(0));
        table.On(east, () =>
        {
            // The first tap shows the arrows, the second counts.
            RepeatCounter.Of(0)!.UpdateCount(false);
            RepeatCounter.Of(0)!.UpdateCount(false);
            ChatBox.One.SendToAllViaServer(nameof(ChatBox.SendChatText), "moving over", 0, -1);
        });
        // Count and chat line must have reached every device before the swap, otherwise a late
        // message could still change seat 0 after its things have moved.
        table.OnAll(() => RepeatCounter.Of(0)!.RepeatCount == 1 && ChatBox.One.ShownTexts(0).Contains("moving over"), "the count and the line");

        table.On(east, () => PlayerNameBoard.OneOrNull!.SendToAllViaServer(nameof(PlayerNameBoard.SwapSides), 0, 2));
        table.OnAll(() => TableSide.One.EastSide == 2 && DiceSet.One.MainDie!.currentDiceArea() == 2, "the dice in the new seat's corner");
        for (var device = 0; device < 4; device++)
            table.On(device, () =>
            {
                Assert.Equal(name, TableSide.One.GetName(2));
                // The expected pair means that the count has left seat 0 and stands at seat 2; a
                // copy left behind would give (1, 1).
                Assert.Equal((0, 1), (RepeatCounter.Of(0)!.RepeatCount, RepeatCounter.Of(2)!.RepeatCount));
                Assert.Equal(["moving over"], ChatBox.One.ShownTexts(2));
                Assert.Empty(ChatBox.One.ShownTexts(0));
                Assert.Equal(WindColours.NameColour(2), PlayerNameBoard.OneOrNull!.Plate(2)!.Text.Colour);
                // The colour is pinned to numbers as well, 235/255 and 4/255 for green and blue,
                // since the line above would also pass if plate and WindColours were wrong
                // together.
                Assert.Equal(new System.Numerics.Vector4(1, 0.9215686f, 0.0156863f, 1), WindColours.NameColour(2));
            });
        table.Table.Settle(device => table.On(device, () => TableDump.Write(GameController.one)), "one table on every device");
    }

    [Fact]
    public void A_reload_puts_back_the_scores_amounts_aside_and_bets_of_the_copy_on_every_device()
    {
        var table = new ScoreTable(latencyMs: 30, jitterMs: 10, seed: 3);
        var payer = table.SideOf(1);
        var receiver = table.SideOf(2);
        table.On(1, () =>
        {
            // The payer gives 20 to the receiver, bets 5 (target -1 means a bet) and keeps 2.5
            // aside, so the copy holds a payment, a bet and an amount aside at once.
            ScoreManager.One.SetAside(payer, 20);
            ScoreManager.One.MakePayment(false, payer, receiver);
            ScoreManager.One.SetAside(payer, 5);
            ScoreManager.One.MakePayment(false, payer, -1);
            ScoreManager.One.SetAside(payer, 2.5);
        });
        // 250 is the last of the three amounts set aside, after 2000 and 500, so seeing it tells
        // that the sequence has got to its end.
        table.OnAll(() => ScoreManager.One.Book[payer].ScoreAsideValue == 250, "the scores");
        var kept = table.Book(0);
        // A dealt wall makes the game worth keeping; the periodic copy is taken while it is under way, then no more.
        table.Table.On(0, controller => controller.autoDealTiles());
        table.Sim.Until(() => table.Table.On(3, controller => controller.GetNumHandTilesInfo(receiver)) >= 13, TableSimulation.MAX_FRAMES, "the deal");
        table.On(3, () => ReloadManager.One.IsUp = true);
        table.Sim.Seconds(1.5);
        table.On(3, () => ReloadManager.One.IsUp = false);
        // A payment of 10 back to the payer makes the live scores differ from the copy: the
        // receiver falls from 2000 to 1000. Without it the reload would have nothing visible to
        // undo.
        table.On(2, () => ScoreManager.One.SetAside(receiver, 10));
        table.On(2, () => ScoreManager.One.MakePayment(false, receiver, payer));
        table.OnAll(() => ScoreManager.One.Book[payer].ScoreAsideValue == 250 && ScoreManager.One.Book[receiver].ScoreZeroBasedValue == 1000, "a later payment");

        Assert.NotNull(table.On(3, () => ReloadManager.One.Saved));
        table.On(3, () => ReloadManager.One.Reload());
        // 2000 can come back only from the copy, so this wait does not end on the scores from
        // before the reload.
        table.OnAll(() => ScoreManager.One.Book[receiver].ScoreZeroBasedValue == 2000, "the reloaded scores");
        table.Table.Settle(table.Book, "the reloaded scores");
        // The whole book is compared, names included, so a reload that restored the scores but
        // changed the seating would fail too.
        Assert.All(Enumerable.Range(0, 4), device => Assert.Equal(kept, table.Book(device)));
        Assert.EndsWith(" + 2.5", table.PlateText(0, payer));
        Assert.True(table.On(2, () => BetController.Of(payer)!.IsShown));
    }

    [Fact]
    public void A_new_wall_built_with_another_initial_score_shows_it_on_every_plate()
    {
        var table = new ScoreTable();
        var master = Enumerable.Range(0, 4).First(device => table.On(device, () => Game.Network.TableNetwork.Current.IsMaster));
        table.Table.On(master, controller =>
        {
            // Only the master's block sets the value and starts the game; the other devices have
            // to show it through the new wall.
            Settings.Chosen._initialScore = 250;
            controller.newGame();
        });
        // The spaces before the number make the match cover the whole score, so 1250 would not
        // pass for 250.
        table.OnAll(() => Enumerable.Range(0, 4).All(side => PlayerNameBoard.OneOrNull!.Plate(side)!.Text.Text.EndsWith("   250", StringComparison.Ordinal)),
            "the new initial score on the plates");
    }

    [Fact]
    public void During_a_hand_in_progress_the_own_plate_does_not_move_and_the_seats_stay()
    {
        var table = new ScoreTable();
        var side = table.SideOf(0);
        // One tile in the hand is enough to put a hand in progress on the device that drags.
        TakeATile(table, 0);
        var names = table.On(0, () => string.Join(",", Enumerable.Range(0, 4).Select(TableSide.One.GetName)));
        var from = table.OnPlate(0, side, afterPlus: false);
        var plateAt = table.On(0, () => PlayerNameBoard.OneOrNull!.Plate(side)!.Transform.Position);
        var drag = table.Drag(0, from, LocalFrame.Point((side + 2) % 4, 0.38f, 0, 0));
        // Eight steps are a hover, a press and six of the eight moves, so the plate is checked
        // while the pointer is held three quarters of the way across.
        for (var frame = 0; frame < 8; frame++)
        {
            drag.MoveNext();
            table.Sim.Frame();
        }
        Assert.Equal(plateAt, table.On(0, () => PlayerNameBoard.OneOrNull!.Plate(side)!.Transform.Position));
        table.Play(drag);
        // Nothing is expected to change, so there is no condition to wait for; the second gives a
        // wrongly sent swap time to arrive before the names are compared.
        table.Sim.Seconds(1);
        Assert.All(Enumerable.Range(0, 4), device =>
            Assert.Equal(names, table.On(device, () => string.Join(",", Enumerable.Range(0, 4).Select(TableSide.One.GetName)))));
    }

    [Fact]
    public void A_player_who_left_is_shown_by_a_banner_on_the_plate_that_shakes_once_every_12_8_seconds()
    {
        var table = new ScoreTable();
        var side = table.SideOf(2);
        table.On(2, () => Game.Network.TableNetwork.Current.LeaveRoom(becomeInactive: false));
        table.Sim.Until(() => table.PlateText(0, side).Contains("DISCONNECTED"), ScoreTable.MAX_FRAMES, "the banner");
        Assert.Contains("DISCONNECTED", table.PlateText(3, side));
        var rest = table.On(0, () => PlayerNameController.GetTextPosition(side, TableSide.ViewSide));
        var shakes = new List<double>();
        // At 60 frames a second this watches 20 seconds, room for two shakes 12.8 seconds apart
        // but not for a third, which would start 25.6 seconds after the first.
        for (var frame = 0; frame < 60 * 20; frame++)
        {
            table.Sim.Frame();
            var away = table.On(0, () => PlayerNameBoard.OneOrNull!.Plate(side)!.Transform.Position) != rest;
            // One shake passes through its resting place half-way; a new one begins well after the last.
            if (away && (shakes.Count == 0 || table.Sim.Now - shakes[^1] > 1)) shakes.Add(table.Sim.Now);
        }
        Assert.Equal(2, shakes.Count);
        Assert.InRange(shakes[1] - shakes[0], 12.7, 12.9);

        // A table reset for a reload draws the plates afresh, without the banner.
        table.Table.On(0, controller => controller.ResetOnReloadPrettyPlease());
        Assert.DoesNotContain("DISCONNECTED", table.PlateText(0, side));
        Assert.Equal(rest, table.On(0, () => PlayerNameBoard.OneOrNull!.Plate(side)!.Transform.Position));
    }

    [Fact]
    public void Seats_put_back_as_a_snapshot_had_them_show_on_the_plates_everywhere()
    {
        var table = new ScoreTable();
        var first = table.On(0, () => TableSide.One.GetName(0));
        table.Table.ReloadingFrom(0);
        // The order differs from 1,2,3,4 in its first two places, so the player of seat 0 must
        // turn up at seat 1.
        table.On(0, () => GameController.one.SendToAll(nameof(GameController.ReorderTableSides), "2,1,3,4", TableSide.LocalActor));
        table.OnAll(() => PlayerNameBoard.OneOrNull!.Plate(1)!.Text.Text.StartsWith("<b>" + first + " ", StringComparison.Ordinal), "the plates re-seated");
    }

    [Fact]
    public void Two_swaps_sent_at_one_moment_end_with_one_seating_on_every_device()
    {
        var table = new ScoreTable(latencyMs: 30, jitterMs: 25, seed: 4);
        var a = table.SideOf(1);
        var b = table.SideOf(2);
        var before = table.On(0, () => string.Join(",", Enumerable.Range(0, 4).Select(TableSide.One.GetName)));
        // Both players ask for the seat after a, with 3 wrapping to 0, and no frame runs between
        // the two sends. The outcome hangs on the order of handling, so the test asks for one
        // shared seating and not for a particular one.
        table.On(1, () => PlayerNameBoard.OneOrNull!.SendToAllViaServer(nameof(PlayerNameBoard.SwapSides), a, (a + 1) % 4));
        table.On(2, () => PlayerNameBoard.OneOrNull!.SendToAllViaServer(nameof(PlayerNameBoard.SwapSides), b, (a + 1) % 4));
        // Both messages need time to land; compared too early, the devices could agree on the
        // seating from before.
        table.Sim.Seconds(1.5);
        table.SettleBooks("one seating");
        var seating = table.On(0, () => string.Join(",", Enumerable.Range(0, 4).Select(TableSide.One.GetName)));
        Assert.NotEqual(before, seating);
        Assert.All(Enumerable.Range(0, 4), device =>
            Assert.Equal(seating, table.On(device, () => string.Join(",", Enumerable.Range(0, 4).Select(TableSide.One.GetName)))));
    }

    [Fact]
    public void A_payment_in_flight_while_the_receiver_swaps_lands_on_the_same_seat_everywhere()
    {
        var table = new ScoreTable(latencyMs: 40, jitterMs: 30, seed: 7);
        var payer = table.SideOf(0);
        var receiver = table.SideOf(1);
        var elsewhere = Enumerable.Range(0, 4).First(s => s != payer && s != receiver);
        table.On(0, () => ScoreManager.One.SetAside(payer, 12.5));
        table.OnAll(() => ScoreManager.One.Book[payer].ScoreAsideValue == 1250, "the amount aside");

        table.On(0, () => ScoreManager.One.MakePayment(false, payer, receiver));
        table.On(1, () => PlayerNameBoard.OneOrNull!.SendToAllViaServer(nameof(PlayerNameBoard.SwapSides), receiver, elsewhere));
        // The amount is looked for at any seat, because the swap may carry it away from the seat
        // it was paid to; exactly one match rules out a payment counted twice.
        table.OnAll(() => ScoreManager.One.Book.Sides.Count(record => record.ScoreZeroBasedValue == 1250) == 1, "the payment everywhere");
        table.OnAll(() => TableSide.One.GetName(elsewhere) == "Player B", "the swap everywhere");
        table.SettleBooks("the payment and the swap on every device");
        var total = table.On(3, () => Enumerable.Range(0, 4).Sum(s => ScoreManager.One.ScoreTotalValue(s)) + ScoreManager.One.Book.TotalOfBets);
        // Four seats with 100 points of 100 units make 40000. Bets are added because they have
        // left the seats' totals.
        Assert.Equal(4 * 100 * 100, total);
    }

    [Fact]
    public void After_a_random_run_of_payments_and_bets_every_device_holds_the_same_totals()
    {
        var table = new ScoreTable(latencyMs: 35, jitterMs: 30, seed: 11);
        var random = new Random(11);
        for (var round = 0; round < 40; round++)
        {
            var device = random.Next(4);
            var side = table.SideOf(device);
            // The upper bound is exclusive, so the target runs from -1, a bet, to 3, and may be
            // the player's own seat.
            var target = random.Next(-1, 4);
            // Rounding to two decimals keeps the points to whole units of the book, as 12.34 is
            // 1234.
            var points = Math.Round(random.NextDouble() * 20, 2);
            var fromBet = random.Next(3) == 0;
            table.On(device, () =>
            {
                ScoreManager.One.SetAside(side, points);
                ScoreManager.One.MakePayment(fromBet, side, target);
            });
            // Zero to three frames between rounds let new payments start while earlier ones are
            // still under way.
            table.Sim.Frames(random.Next(0, 4));
            // Checked inside the loop on one device, so points lost or made by a half-delivered
            // payment show up in the round where it happens.
            table.On(3, () =>
                Assert.Equal(4 * 100 * 100, Enumerable.Range(0, 4).Sum(s => ScoreManager.One.ScoreTotalValue(s)) + ScoreManager.One.Book.TotalOfBets));
        }
        table.SettleBooks("the same scores");
    }

    /// <summary>The device's player takes a tile of the wall into the hand, as this device sees it.</summary>
    static void TakeATile(ScoreTable table, int device)
    {
        var side = table.SideOf(device);
        table.Table.On(device, controller =>
        {
            var tile = controller.TileControllers.First(t => t.GameObject.Tag == GameController.WALL_TAG);
            // The wall tag goes before the hand tag is added, so the tile does not count in both
            // places; it keeps its position, as only the tags matter here.
            controller.removeTag(tile.Idx, GameController.WALL_TAG, side);
            controller.addTag(tile.Idx, TableSide.GetTag(side) + GameController.HAND_SUFFIX, tile.Transform.Position, 0, side);
        });
    }
}

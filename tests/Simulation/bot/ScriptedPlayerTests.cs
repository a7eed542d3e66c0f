/*
 * Checks the scripted bots in two ways. Some tests let bots play on simulated tables and compare
 * the recorded gestures with the presses the game received, then the devices' dumps with one
 * another. The others go through the Moves helper, which gives a fresh BotMoveChooser to each seed
 * on one device and keeps its first choice, dropping nulls, so that the kinds and targets of many
 * possible moves can be checked without a gesture being played. A device's own state, such as
 * Globals.myCamera or GameController.one, has to be read inside that device's Run or On.
 */
using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Accessories;
using MahjongTable.Game.Bot;
using MahjongTable.Game.Tiles;
using MahjongTable.Game.Ui;
using MahjongTable.Simulation.Tiles;

namespace MahjongTable.Simulation.Bot;

public class ScriptedPlayerTests
{
    /// <summary>
    /// Latency with jitter is used here so that the bots' actions cross on the network. The
    /// gestures are checked first, then the tables, so a failure shows whether the pointer or the
    /// agreement between devices broke.
    /// </summary>
    [Fact]
    public void Every_gesture_of_four_bots_reaches_the_press_dispatch_at_its_press_point_and_the_tables_agree()
    {
        const int MOVES = 6;
        var bots = new BotTable(4, seed: 5, latencyMs: 40, jitterMs: 30);
        bots.StartBots(seed: 5, MOVES);
        bots.PlayOut(MOVES);

        for (var device = 0; device < 4; device++)
        {
            var gestures = bots.Players[device].Gestures;
            Assert.Equal(MOVES, gestures.Count);
            // Compares the two sequences in order and without tolerance, so a press that is lost,
            // doubled or shifted fails here.
            Assert.Equal(gestures.Select(g => g.Press), bots.Presses[device]);
            // A move without a press point is expected to drag, apart from a call, opening the
            // wall and a dora. Moving dice, paying and taking a bet are named separately so that
            // they are tested as drags even when they carry a press point.
            Assert.All(gestures.Where(g => (g.Move.PressPoint == null && g.Move.Kind is not (BotMoveKind.Call or BotMoveKind.OpenWall or BotMoveKind.Dora))
                                           || g.Move.Kind is BotMoveKind.MoveDice or BotMoveKind.Pay or BotMoveKind.TakeBet),
                g => Assert.True(Vector2.Distance(g.Press, g.Release) > 20, $"{g.Move.Kind} moves the pointer"));
            // A click on the wall lets go where it pressed, give or take the rounding of the tile's pose.
            Assert.All(gestures.Where(g => g.Move.Kind is BotMoveKind.OpenWall or BotMoveKind.Dora),
                g => Assert.True(Vector2.Distance(g.Press, g.Release) < 0.5f, $"{g.Move.Kind} stays where it pressed"));
            // These taps must release at exactly the point they pressed. The small allowance made
            // for wall clicks does not apply to them.
            Assert.All(gestures.Where(g => g.Move.Kind is BotMoveKind.RollDice or BotMoveKind.TapRound or BotMoveKind.TapRepeatCounter or BotMoveKind.SetAside),
                g => Assert.Equal(g.Press, g.Release));
        }
        bots.Tables.Settle(bots.Dump, "the same dump on every device");
        bots.Sim.Logs.AssertNoErrors();
    }

    [Fact]
    public void Bots_write_chat_lines_and_call_words_through_the_pointer_and_keys_and_every_device_shows_them_alike()
    {
        const int MOVES = 40;
        var bots = new BotTable(2, seed: 11, latencyMs: 30, jitterMs: 20);
        var calls = new List<string>();
        // Call words are gathered after each frame, because a look at the end would find only
        // those still on the panel. The same word is added again for each frame it stays up, so
        // the list can show that words appeared but not how many calls were made.
        bots.Sim.AfterEachFrame(_ => calls.AddRange(bots.Tables.On(1, _ => CallPanel.One.Words.Select(w => w.Text))));
        bots.StartBots(seed: 11, MOVES);
        bots.PlayOut(MOVES);

        var kinds = bots.Players.SelectMany(p => p.Gestures).Select(g => g.Move.Kind).ToList();
        Assert.Contains(BotMoveKind.Chat, kinds);
        Assert.Contains(BotMoveKind.Call, kinds);
        Assert.NotEmpty(calls);
        // The lines stay grouped by side because the pattern below runs on one side's bubbles
        // joined with spaces. Bubbles "3+4 =" and "7" become "3+4 = 7" and pass, while an "=" with
        // nothing after it fails. This relies on ShownTexts giving the lines in reading order.
        var stacks = Enumerable.Range(0, 4).Select(side => bots.Tables.On(0, _ => ChatBox.One.ShownTexts(side))).ToList();
        Assert.NotEmpty(stacks.SelectMany(lines => lines));
        // Every "=" has its answer, which a long line carries on into the next bubble.
        Assert.All(stacks, lines => Assert.DoesNotMatch(@"=(?! \S)", string.Join(" ", lines)));
        bots.Tables.Settle(bots.Dump, "the same dump on every device");
        bots.Sim.Logs.AssertNoErrors();
    }

    [Fact]
    public void A_bot_with_its_moves_made_leaves_the_pointer_alone()
    {
        var bots = new BotTable(2, seed: 3, latencyMs: 20, jitterMs: 0);
        bots.StartBots(seed: 3, moves: 2);
        bots.PlayOut(2);
        // ToList fixes the counts now. A lazy query would be evaluated only at the comparison,
        // after the wait, and would then equal itself whatever the bots had done.
        var presses = bots.Presses.Select(p => p.Count).ToList();
        bots.Sim.Seconds(3);
        Assert.Equal(presses, bots.Presses.Select(p => p.Count));
        Assert.All(bots.Sim.Devices, device => Assert.False(device.Run(() => device.Device.Input.GetMouseButton(MouseButton.LEFT))));
    }

    [Fact]
    public void At_a_table_nobody_deals_a_bot_waits_a_while_then_opens_or_draws_from_the_closed_wall()
    {
        var tables = new TileTables(2);
        var input = tables.Sim[1].Input;
        // Only device 1 gets a bot, and it is started inside that device's Run so that it plays at
        // that device's table.
        var player = tables.Sim[1].Run(() => ScriptedPlayer.Begin(new ScriptedPlayerOptions(9, 6), input));
        // Four simulated seconds must pass without a move, which pins down the waiting period
        // before the bot acts on its own.
        tables.Sim.Seconds(4);
        Assert.Equal(0, player.MovesMade);

        // Before its first move of a tile a bot may also move the dice or tap the counters.
        tables.Sim.Until(() => player.Gestures.Any(gesture => gesture.Move.TileIdx >= 0), TileTables.MAX_FRAMES * 2, "the bot's first move of a tile");
        // The filter on TileIdx skips moves that concern no tile, so the kind checked next is that
        // of the bot's first tile move, not necessarily its first move.
        var move = player.Gestures.Select(gesture => gesture.Move).First(move => move.TileIdx >= 0);
        Assert.Contains(move.Kind, new[] { BotMoveKind.Draw, BotMoveKind.OpenWall });
        Assert.True(tables.On(1, table => table.isTopRow(move.TileIdx) && table.IsWallClosed), "a top tile of the closed wall");
    }

    [Fact]
    public void Short_of_a_full_hand_a_bot_draws_or_claims_and_with_one_it_discards_riichis_or_reorders()
    {
        var bots = new BotTable(4, seed: 11, latencyMs: 20, jitterMs: 0);
        var handSize = bots.Tables.On(0, _ => Globals.TilesInHand);
        for (var device = 0; device < 4; device++)
        {
            // The sets are compared for equality below, so the seeds must be numerous enough for
            // the rarest expected kind to turn up. If a kind is made rarer in the chooser, this
            // count may have to grow.
            var kinds = Moves(bots, device, seeds: 60).Where(move => move.PressPoint == null && !IsWallAction(move.Kind)).Select(move => move.Kind).ToHashSet();
            // Full means one tile or more above TilesInHand: with a hand size of 13, a side
            // holding 14 must discard, riichi or reorder, and a side holding 13 must draw.
            var full = bots.Tables.On(device, table => table.GetNumHandTilesInfo(TableSide.LocalSide)) > handSize;
            var expected = full
                ? new[] { BotMoveKind.Discard, BotMoveKind.Riichi, BotMoveKind.Reorder }
                : new[] { BotMoveKind.Draw };
            Assert.Equal(expected.Order(), kinds.Order());
        }

        // Another side discards, as one device sees it: now a short hand there sometimes claims it instead of drawing.
        var claimer = Enumerable.Range(0, 4).First(device => bots.Tables.On(device, table => table.GetNumHandTilesInfo(TableSide.LocalSide)) == handSize);
        // The discard is made on the claimer's device alone, by swapping the tile's hand tag for
        // the cemetery tag of the next side; side 3 wraps round to side 0. The old tag goes first
        // so that the tile is not counted in two places. The tables may differ from here on, so no
        // dumps are compared afterwards.
        var discarded = bots.Tables.On(claimer, table =>
        {
            var other = (TableSide.LocalSide + 1) % 4;
            var tile = table.TileControllers.First(t => t.GameObject.Tag == TableSide.GetTag(other) + GameController.HAND_SUFFIX);
            tile.removeTagPlease(other);
            tile.addTagPlease(TableSide.GetTag(other) + GameController.CEMETERY_SUFFIX, tile.Transform.Position, 1000, other);
            return tile.Idx;
        });
        var moves = Moves(bots, claimer, seeds: 60).Where(move => move.PressPoint == null && !IsWallAction(move.Kind)).ToList();
        // Draw must still occur among the seeds: a discard on offer adds the claim as a choice and
        // does not replace drawing.
        Assert.Equal(new[] { BotMoveKind.Draw, BotMoveKind.Claim }.Order(), moves.Select(m => m.Kind).Distinct().Order());
        Assert.All(moves.Where(m => m.Kind == BotMoveKind.Claim), m => Assert.Equal(discarded, m.TileIdx));
    }

    [Fact]
    public void Every_move_aims_through_the_local_camera_at_its_tile_and_brings_it_inside_its_zone()
    {
        var bots = new BotTable(4, seed: 13, latencyMs: 20, jitterMs: 0);
        for (var device = 0; device < 4; device++)
        {
            // Targets are measured from the device's own side, so one set of ranges serves all
            // four seats. Depth is about zero at the table's centre and grows towards the player,
            // and lateral is zero in the middle of the side.
            var side = bots.Tables.SideOf(device);
            foreach (var move in Moves(bots, device, seeds: 40).Where(move => move.PressPoint == null))
            {
                var depth = LocalFrame.Depth(move.Target, side);
                var lateral = LocalFrame.Lateral(move.Target, side);
                // The last arm takes the kinds not named above it, draws and reorders among them,
                // so a new kind of tile move is held to the hand row until it gets its own arm.
                Assert.True(move.Kind switch
                {
                    // The own discard strip: beyond the inner square, short of the wall's inner face.
                    BotMoveKind.Discard => depth is > 0.078f and < 0.2f && MathF.Abs(lateral) < 0.078f,
                    // The inner square short of its band on the own side.
                    BotMoveKind.Riichi => depth is > -0.078f and < 0.04f && MathF.Abs(lateral) < 0.078f,
                    // Between the wall and the hand, left of where an empty meld row takes drops.
                    BotMoveKind.Claim => depth is > 0.249f and <= 0.29f && lateral <= -0.2f,
                    // A click where the tile lies, or a push along its wall just past the kong box's reach.
                    BotMoveKind.Dora or BotMoveKind.OpenWall or BotMoveKind.KongBox =>
                        Vector2.Distance(Flat(move.Target), Flat(bots.Tables.On(device, table => table.TileC(move.TileIdx)!.Transform.Position))) < 0.031f,
                    // The hand row, short of the drop-off line.
                    _ => depth is > 0.29f and < 0.378f && MathF.Abs(lateral) <= 0.25f,
                }, $"{move.Kind} of side {side} aims at {move.Target}");

                bots.Sim[device].Run(() =>
                {
                    var camera = Globals.myCamera!;
                    var tile = GameController.one.TileC(move.TileIdx)!.Transform.Position;
                    // A tile the camera cannot place on the screen gives null here, and reading
                    // Value then throws and fails the test.
                    var press = BotAim.OnScreen(camera, tile)!.Value;
                    var ray = camera.ScreenPointToRay(press);
                    Assert.True(Globals.DistanceFromHit(tile, ray.Origin, ray.Direction) < 1e-4f, "the press ray passes through the tile");

                    // The tile keeps its offset from the table point under the pointer; carried at the height it is
                    // carried there, it is seen over the target, where it comes down.
                    var release = BotAim.Release(camera, press, tile, move.Target, move.IsCarried)!.Value;
                    // Adds the grab offset to the table point under the release. If the tile is at
                    // X 0.10 and the press meets the table at 0.12, the offset is -0.02, so a
                    // release over 0.32 leaves the tile at 0.30.
                    var under = BotAim.TablePoint(camera, release)!.Value + (tile - BotAim.TablePoint(camera, press)!.Value);
                    var landing = move.IsCarried ? TileController.SeenOnTable(TileController.CarriedOver(move.Target) with { X = under.X, Z = under.Z }) : under;
                    // Only X and Z are compared, since the height does not decide where the tile
                    // lands.
                    Assert.True(Vector2.Distance(new Vector2(landing.X, landing.Z), new Vector2(move.Target.X, move.Target.Z)) < 1e-3f,
                        $"{move.Kind} lands at {landing} for {move.Target}");
                });
            }
        }
    }

    [Fact]
    public void Now_and_then_a_bot_moves_or_rolls_the_dice_or_taps_the_middle_its_own_counter_or_its_own_edge_where_a_press_reaches_them()
    {
        var bots = new BotTable(4, seed: 17, latencyMs: 20, jitterMs: 0);
        for (var device = 0; device < 4; device++)
        {
            var side = bots.Tables.SideOf(device);
            // Y is set to zero because the press points are compared with this position exactly.
            // The dice's present area is read too, as a dice move must end in a different one.
            var (middle, corner) = bots.Sim[device].Run(() => (DiceController.MiddlePosition with { Y = 0 }, DiceSet.One.MainDie!.currentDiceArea()));
            // These moves are rare beside tile moves, hence many more seeds: all five kinds have
            // to appear for the comparison below to hold.
            var moves = Moves(bots, device, seeds: 400).Where(move => move.PressPoint != null).ToList();
            Assert.Equal(new[] { BotMoveKind.MoveDice, BotMoveKind.RollDice, BotMoveKind.TapRound, BotMoveKind.TapRepeatCounter, BotMoveKind.SetAside }.Order(),
                moves.Select(move => move.Kind).Distinct().Order());
            // TAP_START divides the player's edge: a tap exactly on it belongs to the repeat
            // counter, which the last arm checks, and anything below it sets points aside.
            foreach (var move in moves)
                Assert.True(move.Kind switch
                {
                    BotMoveKind.MoveDice => move.PressPoint == middle && DiceController.getTargetDiceArea(move.Target) is { } to && to != corner,
                    BotMoveKind.RollDice => move.PressPoint == middle && move.Target == middle,
                    BotMoveKind.TapRound => RoundIndicator.IsTableCentre(move.Target),
                    // The own edge short of the counter, where the tap opens the amount field.
                    BotMoveKind.SetAside => bots.Sim[device].Run(() => PlayerNameController.IsTableEdge(move.Target))
                        && TableSide.GetSideOfPosition(move.Target) == side && Globals.GetCoordinateAlongTableEdge(move.Target, side) < RepeatCounter.TAP_START,
                    _ => Globals.GetCoordinateAlongTableEdge(move.Target, side) >= RepeatCounter.TAP_START,
                }, $"{move.Kind} of side {side} aims at {move.Target}");
        }
    }

    /// <summary>
    /// These kinds carry no press point either, so a filter on PressPoint alone would let them into
    /// the comparisons of hand moves.
    /// </summary>
    static bool IsWallAction(BotMoveKind kind) => kind is BotMoveKind.OpenWall or BotMoveKind.Dora or BotMoveKind.KongBox;

    static Vector2 Flat(Vector3 point) => new(point.X, point.Z);

    [Fact]
    public void Near_the_back_of_the_dealt_wall_bots_turn_dora_indicators_and_push_the_kong_box_back()
    {
        var bots = new BotTable(4, seed: 5, latencyMs: 20, jitterMs: 0);
        // The kinds are pooled over the four devices, so it is enough that one seat offers a dora
        // or a kong box move. OpenWall must be missing at all of them.
        var kinds = Enumerable.Range(0, 4).SelectMany(device => Moves(bots, device, seeds: 200)).Select(move => move.Kind).ToHashSet();
        Assert.Contains(BotMoveKind.Dora, kinds);
        Assert.Contains(BotMoveKind.KongBox, kinds);
        Assert.DoesNotContain(BotMoveKind.OpenWall, kinds);
    }

    /// <summary>The first move that bots of many seeds choose on the device's table as it stands.</summary>
    static List<BotMove> Moves(BotTable bots, int device, int seeds) => bots.Sim[device].Run(() =>
        Enumerable.Range(0, seeds).Select(seed => new BotMoveChooser(new Random(seed)).Next(GameController.one)).OfType<BotMove>().ToList());
}

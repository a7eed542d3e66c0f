using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game.Accessories;
using MahjongTable.Game.Tiles;

namespace MahjongTable.Game.Bot;

/// <summary>
/// Chooses the scripted player's next move from what the table shows, with its own seeded random source:
/// short of a full hand it draws (now and then it claims another side's last discard instead, and after
/// a kong-like meld it takes its replacement from the back); with a full hand it first lays two hand
/// tiles beside (or onto) a claimed tile, then discards, now and then on the riichi spot, or reorders
/// its hand. Now and then it moves the dice to another corner or rolls
/// them, taps the middle of the table or its own repeat counter, sets an amount aside, pays it or takes a
/// bet. At the wall it opens a closed wall at a random stack, now and then turns a dora indicator near
/// the back and pushes the kong box back.
/// Each target lies well inside the zone that a drop there reaches. The same random source and table
/// give the same moves.
/// </summary>
public sealed class BotMoveChooser
{
    const double CLAIM_CHANCE = 0.2;
    const double RIICHI_CHANCE = 0.1;
    const double REORDER_CHANCE = 0.25;
    const double MOVE_DICE_CHANCE = 0.04;
    const double ROLL_DICE_CHANCE = 0.04;
    const double TAP_ROUND_CHANCE = 0.03;
    const double TAP_REPEAT_CHANCE = 0.05;
    const double COUNT_WHILE_ACTIVATED_CHANCE = 0.5;
    const double COUNT_UP_SHARE = 0.7;
    const double OPEN_WALL_CHANCE = 0.5;
    const double DORA_CHANCE = 0.06;
    const double KONG_BOX_CHANCE = 0.06;

    /// <summary>The dora indicator lies this many stacks up from the back; the kong box's first stack a few more.</summary>
    const int DORA_STACKS_FROM_BACK = 3;
    const int KONG_BOX_STACKS_FROM_BACK = 6;

    /// <summary>The pointer goes this far along the wall, past the kong box's reach, so the stack snaps pushed back.</summary>
    const float KONG_BOX_PUSH = 0.03f;

    /// <summary>A meld area holding a multiple of this many tiles has just taken a kong-like meld.</summary>
    const int KONG_TILES = 4;

    /// <summary>A claimed tile is made up into a meld of this many tiles from the hand.</summary>
    const int MELD_TILES = 3;

    /// <summary>A tile laid into a meld lands this far left of the row's last tile (onto it) up to this far right of it (beside it).</summary>
    const float MELD_ONTO = -0.01f;
    const float MELD_BESIDE = 0.035f;

    /// <summary>A tile laid into a meld lands at least this far inside the reach of the row's drop zone.</summary>
    const float MELD_REACH_MARGIN = 0.01f;

    /// <summary>A round tap lands this near the middle, well inside the part a tap there reaches.</summary>
    const float ROUND_TAP_REACH = 0.03f;

    /// <summary>Along the own edge: the down arrow of the repeat counter, and the up arrow.</summary>
    const float REPEAT_DOWN_ALONG = 0.215f;
    const float REPEAT_UP_ALONG = 0.3f;

    /// <summary>How often a move sets an amount aside or takes a bet back; an amount aside is paid at the next move.</summary>
    const double SCORE_CHANCE = 0.06;
    const int MAX_ASIDE_POINTS = 10;

    /// <summary>A tap on the own edge lands between the plate and the repeat counter; a payment lands this deep on the receiver's side or near the middle.</summary>
    const float EDGE_DEPTH = 0.375f;
    const float EDGE_LATERAL = 0.05f;
    const float PAY_DEPTH = 0.3f;
    const float PAY_SPREAD = 0.1f;
    const float MIDDLE_SPREAD = 0.08f;

    /// <summary>
    /// A hand tile is let go where it is seen over the near half of the hand zone (beyond 0.29), somewhere
    /// along the row short of its ends: carried, it is then over the row itself, and the pointer stays on
    /// the screen.
    /// </summary>
    const float HAND_DEPTH = 0.305f;
    const float HAND_REACH = 0.2f;

    /// <summary>A reordered tile moves at least this far along the row, so the move is a drag and not a click.</summary>
    const float REORDER_MIN_SHIFT = 0.08f;

    /// <summary>The middle of the own discard strip (its rows start at depth 0.104) and how far around it a drop may land.</summary>
    const float DISCARD_DEPTH = 0.14f;
    const float DISCARD_DEPTH_SPREAD = 0.025f;
    const float DISCARD_LATERAL_SPREAD = 0.04f;

    /// <summary>The riichi spot: the inner square short of its band on the own side.</summary>
    const float RIICHI_DEPTH = -0.01f;
    const float RIICHI_SPREAD = 0.02f;

    /// <summary>The own meld zone lies between depths 0.249 and 0.29; an empty row takes drops left of −0.2.</summary>
    const float MELD_DEPTH = 0.27f;
    const float MELD_DEPTH_SPREAD = 0.01f;
    const float MELD_LATERAL = -0.25f;
    const float MELD_LATERAL_SPREAD = 0.025f;

    readonly Random _random;

    /// <summary>The own meld count at the last replacement taken from the back, so each kong-like meld takes one.</summary>
    int _replacedAtMelds;

    /// <summary>A tile the last move could not press (the interface covers it); the next choice passes it over.</summary>
    int _unreachable = -1;

    public BotMoveChooser(Random random) => _random = random;

    /// <summary>The move's tile cannot be pressed where it lies: the next move takes another where there is one.</summary>
    public void CouldNotReach(int tileIdx) => _unreachable = tileIdx;

    /// <summary>The next move for the local side, or none when there is nothing it can take.</summary>
    public BotMove? Next(GameController table)
    {
        var unreachable = _unreachable;
        _unreachable = -1;
        var side = TableSide.LocalSide;
        if (!TableSide.IsSide(side)) return null;
        if (ScoreMove(side) is { } scoreMove) return scoreMove;
        var hand = Tagged(TableSide.LocalTag + GameController.HAND_SUFFIX);
        var melds = Tagged(TableSide.LocalTag + GameController.EXPOSED_SUFFIX).Count;
        var claimable = ClaimableDiscard(table, side) is var discard && discard != unreachable ? discard : -1;
        var drawable = DrawableTile(table, unreachable);
        if (AccessoryMove(side) is { } accessory) return accessory;
        if (WallMove(table) is { } wall) return wall;

        if (hand.Count + melds <= Globals.TilesInHand)
        {
            if (melds > 0 && melds % KONG_TILES == 0 && melds != _replacedAtMelds && table.isAvailableAtWall(table.wallBack))
            {
                _replacedAtMelds = melds;
                return Draw(side, table.wallBack) with { Kind = BotMoveKind.DrawBack };
            }
            if (claimable >= 0 && (drawable < 0 || _random.NextDouble() < CLAIM_CHANCE)) return Claim(side, claimable);
            if (drawable >= 0) return Draw(side, drawable);
            return hand.Count > 1 ? Reorder(side, hand) : null;
        }
        if (hand.Count == 0) return null;
        if (melds % MELD_TILES != 0) return Meld(side, hand);
        var roll = _random.NextDouble();
        if (roll < RIICHI_CHANCE) return Riichi(side, hand);
        if (roll < RIICHI_CHANCE + REORDER_CHANCE && hand.Count > 1) return Reorder(side, hand);
        return Discard(side, hand);
    }

    /// <summary>
    /// Now and then a gesture on the dice, the round or the own counter instead of a tile; while the own
    /// counter shows its arrows, mostly a tap that counts, since the first tap only shows them.
    /// </summary>
    BotMove? AccessoryMove(int side)
    {
        if (RepeatCounter.Of(side) is { Activated: true } && _random.NextDouble() < COUNT_WHILE_ACTIVATED_CHANCE)
            return BotMove.Tap(BotMoveKind.TapRepeatCounter, RepeatCounter.EdgePoint(side, _random.NextDouble() < COUNT_UP_SHARE ? REPEAT_UP_ALONG : REPEAT_DOWN_ALONG));
        var roll = _random.NextDouble();
        var dice = DiceController.AllDice;
        var diceAtRest = dice.Count > 0 && dice.All(die => !die.selected && !die.IsRolling);
        var middle = DiceController.MiddlePosition with { Y = 0 };
        if (roll < MOVE_DICE_CHANCE)
        {
            if (!diceAtRest) return null;
            var corner = (DiceSet.One.MainDie!.currentDiceArea() + 1 + _random.Next(TableSide.NUM_SIDES - 1)) % TableSide.NUM_SIDES;
            return new BotMove(BotMoveKind.MoveDice, -1, DiceController.GetDiceAnchor(corner) with { Y = 0 }, middle);
        }
        roll -= MOVE_DICE_CHANCE;
        if (roll < ROLL_DICE_CHANCE) return diceAtRest ? BotMove.Tap(BotMoveKind.RollDice, middle) : null;
        roll -= ROLL_DICE_CHANCE;
        if (roll < TAP_ROUND_CHANCE)
            return BotMove.Tap(BotMoveKind.TapRound, new Vector3(Spread(0, ROUND_TAP_REACH), 0, Spread(0, ROUND_TAP_REACH)));
        roll -= TAP_ROUND_CHANCE;
        if (roll < TAP_REPEAT_CHANCE)
            return BotMove.Tap(BotMoveKind.TapRepeatCounter, RepeatCounter.EdgePoint(side, _random.Next(2) == 0 ? REPEAT_DOWN_ALONG : REPEAT_UP_ALONG));
        return null;
    }

    /// <summary>
    /// A closed wall opens at a random stack, mostly; a shifted stack is clicked again, which turns its
    /// indicator; now and then a new indicator three stacks up from the back, or the kong box pushed back.
    /// </summary>
    BotMove? WallMove(GameController table)
    {
        if (table.IsWallClosed)
            return _random.NextDouble() < OPEN_WALL_CHANCE && DrawableTile(table, -1) is var top and >= 0 ? Click(BotMoveKind.OpenWall, table, top) : null;
        if (table.WallShiftedIdx >= 0 && table.IsAvailableAtWallForDora(table.WallShiftedIdx)) return Click(BotMoveKind.Dora, table, table.WallShiftedIdx);
        var roll = _random.NextDouble();
        if (roll < DORA_CHANCE)
        {
            var indicator = TopTileUpFromBack(table, DORA_STACKS_FROM_BACK);
            return table.IsAvailableAtWallForDora(indicator) && table.TileC(indicator) is { IsPlacedFaceDown: true } ? Click(BotMoveKind.Dora, table, indicator) : null;
        }
        if (roll < DORA_CHANCE + KONG_BOX_CHANCE && table.KongBoxed.Count == 0 && !table.IsAnyHandRevealed)
        {
            var boxing = TopTileUpFromBack(table, KONG_BOX_STACKS_FROM_BACK);
            if (table.TileC(boxing) is not { IsAvailableForKongBoxing: true } tile) return null;
            var along = GameController.GetWallSectionDirection(table.getWallSection(boxing));
            return new BotMove(BotMoveKind.KongBox, boxing, (tile.Transform.Position - KONG_BOX_PUSH * along) with { Y = 0 });
        }
        return null;
    }

    /// <summary>A press on the tile let go where it was pressed.</summary>
    static BotMove Click(BotMoveKind kind, GameController table, int tileIdx) => new(kind, tileIdx, table.TileC(tileIdx)!.Transform.Position);

    /// <summary>The top tile of the stack the given number of stacks up the wall from the back's, −1 when there is none.</summary>
    static int TopTileUpFromBack(GameController table, int stacks)
    {
        var back = table.TileIdxToWallIdxPlease(table.wallBack);
        if (back < 0) return -1;
        var bottom = back - back % 2;
        return table.WallIdxToTileIdxPlease((bottom + 2 * stacks + 1) % Globals.numTiles);
    }

    /// <summary>
    /// An amount aside goes at once, to a random occupied seat or onto the middle; otherwise now and
    /// then a bet is taken to a random seat, or an amount is set aside. The plate's name part is never
    /// pressed, so the player never moves seats.
    /// </summary>
    BotMove? ScoreMove(int side)
    {
        if (Accessories.ScoreManager.OneOrNull is not { } scores || Accessories.PlayerNameBoard.OneOrNull?.Plate(side) is not { } plate)
            return null;
        var record = scores.Book[side];
        if (record.ScoreAsideValue > 0)
        {
            var glyphs = plate.Text.Layout.Glyphs;
            var last = glyphs[^1];
            var from = plate.Text.ToWorld(last.Origin + new Vector2(last.Advance / 2, 0.3f)) with { Y = 0 };
            return new BotMove(BotMoveKind.Pay, -1, PaymentTarget(side, includeOwn: false), from);
        }
        if (_random.NextDouble() >= SCORE_CHANCE) return null;
        if (!record.IsScoreBetEmpty && Accessories.BetController.Of(side) is { IsShown: true } bet)
            return new BotMove(BotMoveKind.TakeBet, -1, SeatPoint(RandomSeat(side, includeOwn: true)), bet.Transform.Position with { Y = 0 });
        var edge = LocalFrame.Point(side, EDGE_DEPTH, EDGE_LATERAL, 0);
        return new BotMove(BotMoveKind.SetAside, -1, edge, edge, _random.Next(1, MAX_ASIDE_POINTS + 1));
    }

    Vector3 PaymentTarget(int side, bool includeOwn) =>
        _random.Next(4) == 0
            ? new Vector3(Spread(0, MIDDLE_SPREAD), 0, Spread(0, MIDDLE_SPREAD))
            : SeatPoint(RandomSeat(side, includeOwn));

    Vector3 SeatPoint(int seat) => LocalFrame.Point(seat, PAY_DEPTH, Spread(0, PAY_SPREAD), 0);

    /// <summary>A seat with a player (the own one only when asked for).</summary>
    int RandomSeat(int side, bool includeOwn)
    {
        var seats = Enumerable.Range(0, TableSide.NUM_SIDES)
            .Where(seat => (includeOwn || seat != side) && (seat == side || !TableSide.One.IsNobody(seat))).ToList();
        return seats.Count > 0 ? seats[_random.Next(seats.Count)] : side;
    }

    BotMove Draw(int side, int tileIdx) =>
        new(BotMoveKind.Draw, tileIdx, LocalFrame.Point(side, HAND_DEPTH, Spread(0, HAND_REACH), 0));

    BotMove Claim(int side, int tileIdx) =>
        new(BotMoveKind.Claim, tileIdx, LocalFrame.Point(side, Spread(MELD_DEPTH, MELD_DEPTH_SPREAD), Spread(MELD_LATERAL, MELD_LATERAL_SPREAD), 0));

    /// <summary>A random hand tile let go at the end of the own meld row: onto its last tile or just beside it, within the row's reach.</summary>
    BotMove Meld(int side, List<TileController> hand)
    {
        var last = Tagged(TableSide.LocalTag + GameController.EXPOSED_SUFFIX).Max(tile => LocalFrame.Lateral(tile.PlacedPosition, side));
        var lateral = MathF.Min(last + MELD_ONTO + (float)_random.NextDouble() * (MELD_BESIDE - MELD_ONTO),
            TileController.ExposedArea.AllowedOffset(side, false) - MELD_REACH_MARGIN);
        return new BotMove(BotMoveKind.Meld, Pick(hand).Idx, LocalFrame.Point(side, Spread(MELD_DEPTH, MELD_DEPTH_SPREAD), lateral, 0));
    }

    BotMove Discard(int side, List<TileController> hand) =>
        new(BotMoveKind.Discard, Pick(hand).Idx, LocalFrame.Point(side, Spread(DISCARD_DEPTH, DISCARD_DEPTH_SPREAD), Spread(0, DISCARD_LATERAL_SPREAD), 0));

    BotMove Riichi(int side, List<TileController> hand) =>
        new(BotMoveKind.Riichi, Pick(hand).Idx, LocalFrame.Point(side, Spread(RIICHI_DEPTH, RIICHI_SPREAD), Spread(0, RIICHI_SPREAD), 0));

    BotMove Reorder(int side, List<TileController> hand)
    {
        var tile = Pick(hand);
        var from = LocalFrame.Lateral(tile.Transform.Position, side);
        var to = Spread(0, HAND_REACH);
        if (MathF.Abs(to - from) < REORDER_MIN_SHIFT) to = from > 0 ? from - 2 * REORDER_MIN_SHIFT : from + 2 * REORDER_MIN_SHIFT;
        return new BotMove(BotMoveKind.Reorder, tile.Idx, LocalFrame.Point(side, HAND_DEPTH, to, 0));
    }

    /// <summary>The latest discard of the table, when it lies in another side's pile.</summary>
    static int ClaimableDiscard(GameController table, int side)
    {
        var latest = CemeteryControl.GetLastOfAllTileIdx(table.Cemeteries);
        if (latest < 0 || table.Cemeteries[side].isLast(latest)) return -1;
        return table.TileC(latest) != null ? latest : -1;
    }

    /// <summary>The wall's next tile: its front, else its back, else (on a closed wall) any top tile; not the one passed over.</summary>
    int DrawableTile(GameController table, int passedOver)
    {
        if (table.wallFront >= 0 && table.wallFront != passedOver && table.isAvailableAtWall(table.wallFront)) return table.wallFront;
        if (table.wallBack >= 0 && table.wallBack != passedOver && table.isAvailableAtWall(table.wallBack)) return table.wallBack;
        var tops = table.TileControllers.Where(tile => tile.GameObject.Tag == GameController.WALL_TAG && tile.Idx != passedOver && table.isAvailableAtWall(tile.Idx))
            .Select(tile => tile.Idx).Order().ToList();
        return tops.Count > 0 ? tops[_random.Next(tops.Count)] : -1;
    }

    TileController Pick(List<TileController> tiles) => tiles[_random.Next(tiles.Count)];

    float Spread(float centre, float reach) => centre + (float)(_random.NextDouble() * 2 - 1) * reach;

    /// <summary>The tiles of one area, by index, so that the choice depends on the seed and the table only.</summary>
    static List<TileController> Tagged(string tag) =>
        GameObject.FindAllWithTag(tag).Select(tile => tile.GetBehaviour<TileController>()).OfType<TileController>()
            .OrderBy(tile => tile.Idx).ToList();
}

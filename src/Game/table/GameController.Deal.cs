using System.Collections;
using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game.Network;
using MahjongTable.Game.Persistence;
using MahjongTable.Game.Tiles;

namespace MahjongTable.Game;

/// <summary>
/// The automatic deal: every device takes the same tiles from the wall, in a row from one start tile,
/// and gives each side a block of them, laid out centred in its hand around the tiles it already holds.
/// Each device moves the tiles of its own hand (and the master those of empty seats); the others see
/// them through the networked objects.
/// </summary>
public sealed partial class GameController
{
    public const float HAND_POSITION = 0.32f;

    const float WALL_WAIT_SECONDS = 30;

    /// <summary>The deals of the wall now on the table, in the order they reached this device.</summary>
    readonly List<Deal> _deals = new();

    /// <summary>
    /// The server timestamp that the last new game carried, the same on every device: a deal stamped before
    /// it belongs to the old wall, a deal stamped after it to the new one, whenever either reached this device.
    /// </summary>
    int? _newGameAt;

    /// <summary>Asks every device to deal, from the wall's front or, on a closed wall, from a random top tile.</summary>
    public void autoDealTiles()
    {
        AreWallCountLabelsShown = false;
        var start = wallFront;
        if (start < 0)
        {
            start = getRandomInWall();
            if (!isTopRow(start)) start = getPreviousInWall(start);
        }
        // Through the server, like the players' drops: a deal takes tiles from the wall as each device
        // holds it, so every device must see it in the same place among the draws.
        SendToAllViaServer(nameof(autoDealTilesPlease), start, Net.ServerTimestamp, TableSide.LocalSide);
    }

    [TableMessage]
    public void autoDealTilesPlease(int startTileIdx, int timestamp, int responsibleSide)
    {
        if (!IsSenderSide(responsibleSide) || !Rules.IsTimely(CurrentMessage, timestamp)) return;
        var deal = new Deal(startTileIdx, timestamp, responsibleSide);
        if (IsOfOldWall(deal))
        {
            Device.Log.Info($"a deal of the wall before the new game is dropped (from actor {CurrentMessage.SenderActor})");
            return;
        }
        StartDeal(deal);
    }

    bool IsOfOldWall(Deal deal) =>
        _newGameAt is { } newGame && Globals.IsEarlierTimestamp(deal.Timestamp, deal.ResponsibleSide, newGame, TableSide.NUM_SIDES);

    /// <summary>
    /// A deal changes the tiles' places at once, in its place among the other messages, so every device
    /// deals the same tiles whatever else arrives around it; only a wall still arriving makes it wait.
    /// </summary>
    void StartDeal(Deal deal)
    {
        _deals.Add(deal);
        if (IsWallComplete) autoDealTilesPrettyPlease(deal);
        else deal.Routine = StartRoutine(DealOnceTheWallIsHere(deal));
    }

    /// <summary>
    /// A deal waits for every tile of the wall, which reaches the devices one object at a time after a new
    /// game; a wall that never completes is not dealt.
    /// </summary>
    IEnumerator DealOnceTheWallIsHere(Deal deal)
    {
        var giveUpAt = Device.Clock.Time + WALL_WAIT_SECONDS;
        yield return Wait.Until(() => IsWallComplete || Device.Clock.Time >= giveUpAt);
        if (!IsWallComplete)
        {
            Device.Log.Warning($"the wall did not arrive within {WALL_WAIT_SECONDS} s; a deal is dropped");
            yield break;
        }
        autoDealTilesPrettyPlease(deal);
    }

    /// <summary>
    /// A new game stamped at the timestamp clears the table: every deal here stops. The deals stamped
    /// after the new game belong to the new wall, though they may have reached this device first and
    /// dealt the old one; they are given back to be dealt again once the table is reset.
    /// </summary>
    List<Deal> StopDeals(int timestamp)
    {
        _newGameAt = timestamp;
        foreach (var deal in _deals)
            StopRoutine(deal.Routine);
        var ofNewWall = _deals.Where(deal => !IsOfOldWall(deal)).ToList();
        _deals.Clear();
        return ofNewWall;
    }

    sealed record Deal(int StartTileIdx, int Timestamp, int ResponsibleSide)
    {
        public Routine? Routine { get; set; }
    }

    /// <summary>
    /// The tiles a deal takes in drawing order: one per seated hand place and the dealer's extra tile,
    /// from the start downwards. None when the row meets an empty slot or comes round to the start.
    /// </summary>
    public List<TileController> getTileCsForAutoDeal(int startTileIdx, bool handsAreEmpty)
    {
        var players = Globals.NobodyPlayers ? TableSide.NUM_SIDES : TableSide.NUM_SIDES - EmptySeats;
        var count = players * Globals.TilesInHand + 1;
        var tiles = new List<TileController>(count);
        var tileIdx = startTileIdx;
        for (var i = 0; i < count; i++)
        {
            if (i > 0)
            {
                tileIdx = getNextInWall(tileIdx);
                if (tileIdx == startTileIdx) return new List<TileController>();
            }
            if (TileC(tileIdx) is not { } tileC || TileIdxToWallIdxPlease(tileIdx) < 0) return new List<TileController>();
            tiles.Add(tileC);
        }
        return tiles;
    }

    static int EmptySeats => Enumerable.Range(0, TableSide.NUM_SIDES).Count(side => TableSide.One.IsNobody(side));

    static bool IsDealtNothing(int side) => !Globals.NobodyPlayers && TableSide.One.IsNobody(side);

    /// <summary>Moves the dealt tiles from the wall into the hands on this device; the hands' own devices then lay them out.</summary>
    void autoDealTilesPrettyPlease(Deal deal)
    {
        var held = new List<TileController>[TableSide.NUM_SIDES];
        for (var side = 0; side < TableSide.NUM_SIDES; side++)
            held[side] = TileController.TilesTagged(HandTag(side));
        var taken = getTileCsForAutoDeal(deal.StartTileIdx, held.All(hand => hand.Count == 0));
        if (taken.Count == 0) return;
        ReloadManager.One.IsUp = false;

        var handSize = Globals.TilesInHand;
        var dealer = DealerSide;
        var counts = new int[TableSide.NUM_SIDES];
        var widths = new float[TableSide.NUM_SIDES];
        for (var side = 0; side < TableSide.NUM_SIDES; side++)
        {
            widths[side] = TileController.TotalWidthOfHandTiles(held[side]);
            counts[side] = IsDealtNothing(side) ? 0 : handSize - held[side].Count;
            if (side == dealer && !TableSide.One.IsNobody(side)) counts[side]++;
            counts[side] = Math.Max(counts[side], 0);
        }

        var dealt = new List<TileController>[TableSide.NUM_SIDES];
        var next = 0;
        for (var side = 0; side < TableSide.NUM_SIDES; side++)
        {
            dealt[side] = new List<TileController>();
            for (var k = 0; k < counts[side] && next < taken.Count; k++, next++)
            {
                var tileC = taken[next];
                tileC.GiveUpLocalMove();
                TileReservation.One.LetGoEverywhere(tileC.Idx);
                tileC.removeTagPlease(deal.ResponsibleSide);
                dealt[side].Add(tileC);
            }
            var order = side > 1 ? -1 : 1;
            var sortSide = side;
            dealt[side].Sort((a, b) => order * TileController.TileCompare(a, b, sortSide));
        }

        var scale = Globals.HandScale;
        var places = new List<(TileController Tile, Vector3 Place, Vector3 Rotation)>();
        for (var side = 0; side < TableSide.NUM_SIDES; side++)
        {
            for (var k = 0; k < dealt[side].Count; k++)
            {
                var tileC = dealt[side][k];
                var place = HandPlace(side, HandOffset(k, dealt[side].Count, widths[side], reversed: side > 1));
                var rotation = TileController.EulerForNonRotatedHand(false, side, false, false);
                tileC.addTagPlease(HandTag(side), place, deal.Timestamp, deal.ResponsibleSide);
                tileC.SaveTilePlacement(place, rotation, scale);
                if (!HandlesSide(side)) continue;
                tileC.ensureOwnership();
                places.Add((tileC, place, rotation));
            }
        }
        var east = TableSide.One.EastSide;
        if (!TableSide.One.IsNobody(east)) SetTurnIndicators(east);
        deal.Routine = StartRoutine(LayOutDealtTiles(places, scale));
    }

    /// <summary>Puts the dealt tiles of the hands this device moves in their places, each once this device owns it.</summary>
    static IEnumerator LayOutDealtTiles(List<(TileController Tile, Vector3 Place, Vector3 Rotation)> places, float scale)
    {
        foreach (var (tileC, place, rotation) in places)
        {
            if (!tileC.IsMine) yield return Wait.Until(() => tileC.IsMine || tileC.GameObject.IsDestroyed);
            if (tileC.GameObject.IsDestroyed || tileC.IsHeldLocally) continue;
            tileC.Transform.LocalScale = scale;
            tileC.Transform.Position = place;
            tileC.AttachShadow(false);
            tileC.Transform.EulerAngles = rotation;
            tileC.AdjustShadow();
            tileC.AttachShadow(true);
        }
    }

    /// <summary>This device moves the tiles of its own hand, and as master those of empty seats.</summary>
    public static bool HandlesSide(int side) => side == TableSide.LocalSide || (TableSide.One.IsNobody(side) && IsTableMaster);

    static string HandTag(int side) => TableSide.GetTag(side) + HAND_SUFFIX;

    /// <summary>
    /// Where the k-th of n new tiles goes along a hand that already holds tiles of the given width: the
    /// row stays centred, the new tiles split before and after the old ones; reversed for the far sides.
    /// </summary>
    public static float HandOffset(int k, int n, float heldWidth, bool reversed)
    {
        var w = Globals.width;
        var c = Globals.HandCentre;
        var r = reversed ? 1 : 0;
        if (heldWidth <= 0) return (reversed ? c : -c) + (k + r - n / 2f) * w;
        var m = reversed ? (n + 1) / 2 : n / 2;
        return k < m
            ? w * (r - m) - heldWidth / 2 + w * k - c
            : heldWidth / 2 + w * r + w * (k - m) - c;
    }

    /// <summary>A place in a side's hand row, x along the row.</summary>
    public static Vector3 HandPlace(int side, float x)
    {
        var y = Globals.playerTileY;
        return side switch
        {
            0 => new Vector3(x, y, -HAND_POSITION),
            1 => new Vector3(HAND_POSITION, y, x),
            2 => new Vector3(x, y, HAND_POSITION),
            _ => new Vector3(-HAND_POSITION, y, x),
        };
    }
}

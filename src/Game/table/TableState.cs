using MahjongTable.Game.Persistence;
using MahjongTable.Game.Tiles;

namespace MahjongTable.Game;

/// <summary>
/// The table controller's shared state, one owner per piece: the wall model, the tracking of tiles that
/// left it, the hand states and the suit orders (the meld counts are the meld area's own). The order of
/// the table's game data in the snapshot is stated here once; a value added later goes at the end of its
/// sequence, so an older record still reads, with the default for what it lacks.
/// </summary>
public sealed class TableState
{
    public WallModel Wall { get; } = new();
    public TileTracking Tracking { get; } = new();
    public HandStates Hands { get; } = new();
    public SuitSortOrders SortOrders { get; } = new();

    /// <summary>Forgets where every tile lies, as at a new wall or the start of a reload.</summary>
    public void Reset(int eastSide)
    {
        Wall.Reset(eastSide);
        Tracking.Reset();
        Hands.Reset();
    }

    /// <summary>The table's game data, each value read back with its default by <see cref="RestoreGameDataFrom"/>.</summary>
    public void SaveGameDataTo(ReloadManager.ExtraData data, ExposedAreaControl melds)
    {
        data.SaveInt(Wall.Front);
        data.SaveInt(Wall.Back);
        melds.SaveDataTo(data);
        foreach (var revealed in Hands.Revealed) data.SaveBool(revealed);
        data.SaveInt(Wall.EastSideWhenBuilt);
        for (var side = 0; side < TableSide.NUM_SIDES; side++)
        {
            data.SaveInt(SortOrders.Dots[side]);
            data.SaveInt(SortOrders.Bamboos[side]);
            data.SaveInt(SortOrders.Characters[side]);
        }
        foreach (var faceDown in Hands.FaceDown) data.SaveBool(faceDown);
        data.SaveInt(Wall.Shifted);
        foreach (var shifts in Wall.ExtraShifts) shifts.SaveGameDataTo(data);
        data.SaveInt(Tracking.NumWallTiles);
        foreach (var count in Tracking.NumHandTiles) data.SaveInt(count);
        data.SaveInt(CemeteryControl.GetLastOfAllTileIdx(Tracking.Cemeteries));
        data.SaveInt(Tracking.LastDiscardingSide);
        data.SaveInt(Hands.LastTurnSide);
    }

    /// <summary>
    /// Reads what <see cref="SaveGameDataTo"/> wrote. The record may come from another device: a side outside
    /// 0…3, a tile index outside the set, a count beyond the set's tiles or a suit order that is not one of
    /// the six reads as its default. The latest discard is only remembered; the piles fill as their tiles come.
    /// </summary>
    public void RestoreGameDataFrom(ReloadManager.ExtraData data, ExposedAreaControl melds)
    {
        var numTiles = Globals.numTiles;
        Wall.Front = TileOrNone(data.RestoreInt(-1), numTiles);
        Wall.Back = TileOrNone(data.RestoreInt(-1), numTiles);
        melds.RestoreDataFrom(data);
        for (var side = 0; side < TableSide.NUM_SIDES; side++) Hands.Revealed[side] = data.RestoreBool(false);
        Wall.EastSideWhenBuilt = SideOrDefault(data.RestoreInt(0), 0);
        for (var side = 0; side < TableSide.NUM_SIDES; side++)
        {
            var ranks = (Dots: data.RestoreInt(0), Bamboos: data.RestoreInt(1), Characters: data.RestoreInt(2));
            if (!IsSuitOrder(ranks.Dots, ranks.Bamboos, ranks.Characters)) ranks = (0, 1, 2);
            (SortOrders.Dots[side], SortOrders.Bamboos[side], SortOrders.Characters[side]) = ranks;
        }
        for (var side = 0; side < TableSide.NUM_SIDES; side++) Hands.FaceDown[side] = data.RestoreBool(false);
        Wall.Shifted = TileOrNone(data.RestoreInt(-1), numTiles);
        foreach (var shifts in Wall.ExtraShifts) shifts.RestoreGameDataFrom(data);
        Tracking.NumWallTiles = CountOrNone(data.RestoreInt(0), numTiles);
        for (var side = 0; side < TableSide.NUM_SIDES; side++) Tracking.NumHandTiles[side] = CountOrNone(data.RestoreInt(0), numTiles);
        Tracking.LastDiscardAtReloadTileIdx = TileOrNone(data.RestoreInt(-1), numTiles);
        Tracking.LastDiscardingSide = SideOrDefault(data.RestoreInt(-1), -1);
        Hands.LastTurnSide = SideOrDefault(data.RestoreInt(-1), -1);
    }

    /// <summary>A count of tiles, 0 when it lies beyond the set.</summary>
    public static int CountOrNone(int count, int numTiles) => count >= 0 && count <= numTiles ? count : 0;

    static int TileOrNone(int tileIdx, int numTiles) => tileIdx >= 0 && tileIdx < numTiles ? tileIdx : -1;

    /// <summary>The ranks of dots, bamboos and characters: 0, 1 and 2 in some order.</summary>
    static bool IsSuitOrder(int dots, int bamboos, int characters) =>
        dots is >= 0 and <= 2 && bamboos is >= 0 and <= 2 && characters is >= 0 and <= 2 && dots != bamboos && dots != characters && bamboos != characters;

    /// <summary>The table's part of a tile's record: loose, kong-boxed, its slot, its place in each pile.</summary>
    public void SaveTileDataTo(ReloadManager.ExtraData data, int tileIdx)
    {
        data.SaveBool(Wall.Loose.Contains(tileIdx));
        data.SaveBool(Wall.KongBoxed.Contains(tileIdx));
        data.SaveInt(Wall.TileIdxToWallIdx.GetValueOrDefault(tileIdx, -1));
        foreach (var pile in Tracking.Cemeteries) data.SaveInt(pile.PositionOf(tileIdx));
    }

    /// <summary>A tile's record as <see cref="SaveTileDataTo"/> and the tile wrote it; the slot defaults to the tile's own.</summary>
    public static TileRecord ReadTileRecord(ReloadManager.ExtraData data, int tileIdx)
    {
        var loose = data.RestoreBool(false);
        var boxed = data.RestoreBool(false);
        var wallIdx = data.RestoreInt(tileIdx);
        var places = new int[TableSide.NUM_SIDES];
        for (var pile = 0; pile < places.Length; pile++) places[pile] = data.RestoreInt(-1);
        var (sideways, joined) = TileController.ReadTileData(data);
        return new TileRecord(loose, boxed, wallIdx, places, sideways, joined);
    }

    static int SideOrDefault(int side, int defaultSide) => TableSide.IsSide(side) ? side : defaultSide;
}

/// <summary>One tile's record in the snapshot, read back.</summary>
public sealed record TileRecord(bool Loose, bool KongBoxed, int WallIdx, IReadOnlyList<int> PilePlaces, bool Sideways, bool Joined);

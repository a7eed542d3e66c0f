namespace MahjongTable.Game;

/// <summary>
/// Where the tiles that left the wall lie, as the tag changes of every device count them: the discard
/// piles in event order, the tiles in the wall and in each hand, the side that discarded last, and the
/// latest discard as a snapshot named it (so it stays the latest when the piles are rebuilt).
/// </summary>
public sealed class TileTracking
{
    public CemeteryControl[] Cemeteries { get; private set; } = NewCemeteries();
    public int NumWallTiles { get; set; }
    public int[] NumHandTiles { get; } = new int[TableSide.NUM_SIDES];
    public int LastDiscardingSide { get; set; } = -1;
    public int LastDiscardAtReloadTileIdx { get; set; } = -1;

    /// <summary>Empty piles and no last discarder; the counts are set by the table as it lays the wall out.</summary>
    public void Reset()
    {
        Cemeteries = NewCemeteries();
        LastDiscardingSide = -1;
    }

    static CemeteryControl[] NewCemeteries() => Enumerable.Range(0, TableSide.NUM_SIDES).Select(_ => new CemeteryControl()).ToArray();
}

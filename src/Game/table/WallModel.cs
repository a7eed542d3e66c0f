namespace MahjongTable.Game;

/// <summary>
/// The wall's state: which tile lies in which slot (each map answers −1 for −1), the two ends of the
/// open wall, the shifted stack's tile, the loose and kong-boxed tiles, each section's dora shifts and the
/// east side from which the sections were counted when the wall was built.
/// </summary>
public sealed class WallModel
{
    public Dictionary<int, int> TileIdxToWallIdx { get; private set; } = NoSlots();
    public Dictionary<int, int> WallIdxToTileIdx { get; private set; } = NoSlots();
    public int Front { get; set; } = -1;
    public int Back { get; set; } = -1;
    public int Shifted { get; set; } = -1;
    public HashSet<int> Loose { get; private set; } = new();
    public HashSet<int> KongBoxed { get; private set; } = new();
    public int EastSideWhenBuilt { get; set; }
    public ExtraShiftControl[] ExtraShifts { get; private set; } = NewExtraShifts();

    /// <summary>No tile in any slot, no ends, nothing loose, boxed or shifted; sections counted from the given east side.</summary>
    public void Reset(int eastSide)
    {
        TileIdxToWallIdx = NoSlots();
        WallIdxToTileIdx = NoSlots();
        Front = -1;
        Back = -1;
        Shifted = -1;
        Loose = new HashSet<int>();
        KongBoxed = new HashSet<int>();
        EastSideWhenBuilt = eastSide;
        ExtraShifts = NewExtraShifts();
    }

    static Dictionary<int, int> NoSlots() => new() { [-1] = -1 };

    static ExtraShiftControl[] NewExtraShifts() => Enumerable.Range(0, 4).Select(_ => new ExtraShiftControl()).ToArray();
}

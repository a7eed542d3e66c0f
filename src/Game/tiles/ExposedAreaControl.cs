using MahjongTable.Game.Persistence;

namespace MahjongTable.Game.Tiles;

/// <summary>
/// How many tiles each side's meld area holds, how many of them lie sideways and how many joined pairs
/// they form: from these follow the row's scale and how far to the right a tile may be dropped into it.
/// Kept from the tag changes every device applies, so every device holds the same counts.
/// </summary>
public sealed class ExposedAreaControl
{
    /// <summary>The widest a meld row may be before it shrinks.</summary>
    public const float MAX_EXPOSED_AREA_WIDTH = 0.549f;

    // Beyond the row's right end a drop still counts as a meld within this reach of the row start.
    const float FIRST_REACH = 0.22f;
    const float LATER_REACH = 0.25f;

    static readonly string[] _tags = { "Player1Exposed", "Player3Exposed", "Player2Exposed", "Player4Exposed" };
    static readonly Dictionary<string, int> _sides = _tags.Select((tag, side) => (tag, side)).ToDictionary(p => p.tag, p => p.side);

    readonly int[] _tileCount = new int[TableSide.NUM_SIDES];
    readonly int[] _sidewaysCount = new int[TableSide.NUM_SIDES];
    readonly int[] _joinedCount = new int[TableSide.NUM_SIDES];

    /// <summary>The side of a meld-area tag, −1 for any other tag.</summary>
    public static int SideOfTag(string? tag) => tag != null && _sides.TryGetValue(tag, out var side) ? side : -1;

    public static string TagOfSide(int side) => TableSide.IsSide(side) ? _tags[side] : "";

    public int TileCount(int side) => TableSide.IsSide(side) ? _tileCount[side] : 0;

    public int SidewaysCount(int side) => TableSide.IsSide(side) ? _sidewaysCount[side] : 0;

    public int JoinedCount(int side) => TableSide.IsSide(side) ? _joinedCount[side] : 0;

    /// <summary>A tile arrives at a location; only meld areas are counted.</summary>
    public void AddTag(string? tag, bool isSideways) => Count(tag, isSideways, +1);

    /// <summary>A tile leaves a location; only meld areas are counted.</summary>
    public void RemoveTag(string? tag, bool isSideways) => Count(tag, isSideways, -1);

    void Count(string? tag, bool isSideways, int step)
    {
        var side = SideOfTag(tag);
        if (side < 0) return;
        _tileCount[side] += step;
        if (isSideways) _sidewaysCount[side] += step;
    }

    public void SetJoinedCount(int count, int side)
    {
        if (TableSide.IsSide(side)) _joinedCount[side] = count;
    }

    /// <summary>The side's row scale for the unpaired tiles and for the joined pairs.</summary>
    public void GetScale(int side, out float scale, out float joinedScale) =>
        RowScales(TileCount(side), SidewaysCount(side), JoinedCount(side), out scale, out joinedScale);

    /// <summary>
    /// A row of n tiles, s of them sideways, j joined pairs: while it fits nothing shrinks; then the
    /// unpaired tiles shrink, until they would be narrower than a pair; then everything shrinks alike,
    /// a pair counting as wide as a sideways tile.
    /// </summary>
    public static void RowScales(int n, int s, int j, out float scale, out float joinedScale)
    {
        var unpaired = (n - s - j) * TileController.WIDTH_EXPOSED + (s - j) * TileController.HEIGHT_EXPOSED;
        var room = MAX_EXPOSED_AREA_WIDTH - TileController.HEIGHT_WALL * j;
        scale = 1;
        joinedScale = 1;
        if (unpaired <= room) return;
        if (room / unpaired >= TileController.HEIGHT_WALL / TileController.HEIGHT_EXPOSED)
        {
            scale = room / unpaired;
            return;
        }
        scale = MAX_EXPOSED_AREA_WIDTH / (unpaired + TileController.HEIGHT_EXPOSED * j);
        joinedScale = scale * TileController.HEIGHT_EXPOSED / TileController.HEIGHT_WALL;
    }

    /// <summary>
    /// The furthest lateral offset a drop into the side's meld area may have: a little beyond the row's
    /// right end (the initial zone, for an empty row, or the row at its full width once it shrinks).
    /// </summary>
    public float AllowedOffset(int side, bool initial)
    {
        float width = 0;
        if (!initial)
        {
            GetScale(side, out var scale, out _);
            width = scale < 1
                ? MAX_EXPOSED_AREA_WIDTH
                : TileCount(side) * TileController.WIDTH_EXPOSED
                  + SidewaysCount(side) * (TileController.HEIGHT_EXPOSED - TileController.WIDTH_EXPOSED)
                  + JoinedCount(side) * (TileController.HEIGHT_WALL - TileController.HEIGHT_EXPOSED - TileController.WIDTH_EXPOSED);
        }
        var sensitivity = TileController.ExposedAreaSensitivity;
        return -MathF.Min(FIRST_REACH - sensitivity.X, LATER_REACH - sensitivity.Y - width);
    }

    public bool IsOffsetAllowed(float offset, int side) => offset <= AllowedOffset(side, false);

    /// <summary>The four tile counts, the four sideways counts, the four joined counts.</summary>
    public void SaveDataTo(ReloadManager.ExtraData data)
    {
        foreach (var counts in new[] { _tileCount, _sidewaysCount, _joinedCount })
            foreach (var count in counts)
                data.SaveInt(count);
    }

    /// <summary>Reads what <see cref="SaveDataTo"/> wrote; a missing count reads as 0.</summary>
    public void RestoreDataFrom(ReloadManager.ExtraData data)
    {
        foreach (var counts in new[] { _tileCount, _sidewaysCount, _joinedCount })
            for (var side = 0; side < counts.Length; side++)
                counts[side] = TableState.CountOrNone(data.RestoreInt(0), Globals.numTiles);
    }

    public void Reset()
    {
        Array.Clear(_tileCount);
        Array.Clear(_sidewaysCount);
        Array.Clear(_joinedCount);
    }
}

namespace MahjongTable.Game.Tiles;

/// <summary>The order of a hand and its width along the table.</summary>
public sealed partial class TileController
{
    /// <summary>
    /// From the player's left: jokers, animals, flowers and seasons, the three suits in the side's own
    /// order, dragons, winds; within a group by code.
    /// </summary>
    public static int TileCompare(TileController tileA, TileController tileB, int side) =>
        SortKey(tileA.TileCode, side).CompareTo(SortKey(tileB.TileCode, side));

    static int SortKey(int code, int side)
    {
        var table = GameController.one;
        var group = code switch
        {
            < 20 => table.GetSortOrderCharacters(side) + 4,
            < 30 => table.GetSortOrderDots(side) + 4,
            < 40 => table.GetSortOrderBamboos(side) + 4,
            < 50 => 8,
            < 60 => 7,
            < 69 => 3,
            <= 72 or 82 => 2,
            _ => 1,
        };
        return code + 100 * group;
    }

    /// <summary>The room a row of hand tiles takes: each stands one tile's width wide.</summary>
    public static float TotalWidthOfHandTiles(IEnumerable<TileController> tiles) => tiles.Count() * Globals.width;
}

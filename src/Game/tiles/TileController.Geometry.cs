namespace MahjongTable.Game.Tiles;

/// <summary>The heights a dragged tile is carried at and the borders between the table's zones.</summary>
public sealed partial class TileController
{
    /// <summary>Carried over a wall.</summary>
    public const float LIFT_HIGH = 0.042f;

    /// <summary>Carried elsewhere.</summary>
    public const float LIFT_LOW = 0.031f;

    /// <summary>Carried near the table centre.</summary>
    public const float LIFT_SUPER_LOW = 0.021f;

    /// <summary>Squared travel after which a tile taken from the wall may show as in the hand.</summary>
    public const float SQR_SHOW_SHADOW_DISTANCE = 0.02f;

    /// <summary>A wall tile's extent across the wall, its long side.</summary>
    public const float HEIGHT_WALL = 0.028988764f;

    /// <summary>Depth of the wall's inner face.</summary>
    public const float OFFSET_WALL = Globals.WALL_POSITION - HEIGHT_WALL / 2;

    /// <summary>Edge of the central square.</summary>
    public const float OFFSET_EXPOSED = 0.249f;

    /// <summary>Border between the wall zone and the meld zone.</summary>
    public const float WALL_VS_EXPOSED = OFFSET_EXPOSED;

    /// <summary>Border between the meld zone and the hand zone.</summary>
    public const float EXPOSED_VS_HAND = 0.29f;

    /// <summary>Half the length of one wall side plus one and a half tile widths.</summary>
    public static float WallTip => (Globals.numTiles * 0.0625f + 1.5f) * Globals.WALL_TILE_WIDTH;
}

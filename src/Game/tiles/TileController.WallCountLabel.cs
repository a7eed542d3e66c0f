namespace MahjongTable.Game.Tiles;

public sealed partial class TileController
{
    readonly WallCountLabel _wallCountLabel = new();

    /// <summary>The label that shows this tile's stack number while it lies on the wall's top row.</summary>
    public WallCountLabel TheWallCountLabel
    {
        get
        {
            _wallCountLabel.TileObject ??= GameObject;
            return _wallCountLabel;
        }
    }
}

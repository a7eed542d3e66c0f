using entity;

namespace MahjongTable.Game;

/// <summary>The device's tile set, composed when a wall is built.</summary>
public sealed class ComposedTileSet
{
    public Tile[] Tiles = Array.Empty<Tile>();
}

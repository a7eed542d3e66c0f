using MahjongTable.Game.Tiles;

namespace MahjongTable.Game;

/// <summary>The registered tile objects as tile behaviours, and the changes the table makes to all of them.</summary>
public sealed partial class GameController
{
    /// <summary>Every registered tile that still exists.</summary>
    public IEnumerable<TileController> TileControllers =>
        tileIdxToTileC.Values.Where(tile => !tile.IsDestroyed).Select(tile => tile.GetBehaviour<TileController>()).OfType<TileController>();

    /// <summary>The tile behaviour of a tile index, or none.</summary>
    public TileController? TileC(int tileIdx) =>
        tileIdxToTileC.TryGetValue(tileIdx, out var tile) && !tile.IsDestroyed ? tile.GetBehaviour<TileController>() : null;

    /// <summary>Every slot of the set has its tile object on this device.</summary>
    public bool IsWallComplete => Globals.numTiles > 0 && Enumerable.Range(0, Globals.numTiles).All(tileIdx => TileC(tileIdx) != null);

    /// <summary>Every tile shows its face again after the appearance preferences changed.</summary>
    public void UpdateTileTextures()
    {
        foreach (var tileC in TileControllers)
        {
            tileC.setUpTextures();
            tileC.setUpAnimals();
        }
    }

    /// <summary>
    /// A new game: each device destroys the tiles it owns; the others' tiles are hidden here until their
    /// owners' destruction arrives, so nothing counts them in the meantime.
    /// </summary>
    void DestroyOwnTiles()
    {
        // Every tile object here, not only those the table took up: a second copy it refused, or one a
        // player who left made, would stay in the room for every later joiner to receive.
        foreach (var tileC in Device.Objects.BehavioursOfType<TileController>().ToList())
        {
            if (tileC.IsMine) Net.Destroy(tileC.GameObject);
            else tileC.GameObject.SetActive(false);
        }
    }
}

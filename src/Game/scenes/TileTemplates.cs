using System.Globalization;
using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game.Network;
using MahjongTable.Game.Tiles;

namespace MahjongTable.Game.Scenes;

/// <summary>
/// The networked templates of the tile faces, one per tile name of the set (the three red-five names
/// included): a tile object on the tile layer, tagged as a wall tile, with its mesh, face and collider.
/// </summary>
public static class TileTemplates
{
    /// <summary>Width, thickness and length of a tile at scale 1: at wall scale a stack is one slot wide and one row high.</summary>
    public static readonly Vector3 TILE_SIZE = new(0.0333f, Globals.tileHeight / GameController.WALL_SCALE, 0.0455f);

    /// <summary>Every tile name: the suits (with the red fives), honours, flowers, seasons, animals and jokers.</summary>
    public static IEnumerable<string> Names
    {
        get
        {
            foreach (var suit in new[] { 10, 20, 30 })
                for (var value = 1; value <= 9; value++)
                {
                    yield return Name(suit + value);
                    if (value == 5) yield return Name(suit + value) + "a";
                }
            for (var code = 41; code <= 44; code++) yield return Name(code);
            for (var code = 51; code <= 53; code++) yield return Name(code);
            for (var code = 61; code <= 98; code++) yield return Name(code);
        }
    }

    static string Name(int code) => GameController.TILE_TEMPLATE_PREFIX + code.ToString("00", CultureInfo.InvariantCulture);

    public static void Register(NetworkTemplates templates)
    {
        foreach (var name in Names)
            templates.Register(name, () => Build(name));
    }

    static GameObject Build(string name)
    {
        var tile = new GameObject(name + TileController.CLONE_SUFFIX) { Tag = GameController.WALL_TAG, Layer = Globals.ALL_TILES_LAYER };
        var look = tile.AddBehaviour<Renderable>();
        look.Mesh = MeshKind.Tile;
        look.Size = TILE_SIZE;
        if (TileFaceRules.TemplateFace(TileFaceLayout.Shared, name) is { } face)
        {
            look.Texture = face.Atlas;
            look.FaceRect = face.Rect;
        }
        tile.AddBehaviour<BoxCollider>().Size = TILE_SIZE;
        tile.AddBehaviour<TileController>();
        return tile;
    }
}

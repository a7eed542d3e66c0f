using System.Numerics;
using MahjongTable.Engine;

namespace MahjongTable.Game.Tiles;

/// <summary>
/// The tile a press would take, lit under the pointer, so the local player sees what they may pick up
/// before they press. Only this device sees it: the light is the tile's tint, which no other device reads.
/// </summary>
public sealed class TileHover
{
    /// <summary>A warm light on the tile: the tint only ever darkens, so blue is taken away.</summary>
    public static readonly Vector4 LIT_TINT = new(1f, 0.93f, 0.6f, 1f);

    TileController? _lit;

    public TileController? Lit => _lit;

    /// <summary>Lights the tile (none: none), putting out the one lit before; shown on the shadow tile where the local player sees that.</summary>
    public void Show(TileController? tile)
    {
        if (_lit != tile && _lit is { GameObject.IsDestroyed: false } before) Tint(before, Vector4.One);
        _lit = tile;
        // Again every time: the tile may have taken a shadow tile since.
        if (tile != null) Tint(tile, LIT_TINT);
    }

    static void Tint(TileController tile, Vector4 tint)
    {
        if (tile.Look is { } look) look.Tint = tint;
        if (tile.ShadowTile?.GetBehaviour<Renderable>() is { } shadow) shadow.Tint = tint;
    }
}

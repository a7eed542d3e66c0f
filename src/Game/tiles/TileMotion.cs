using System.Numerics;

namespace MahjongTable.Game.Tiles;

/// <summary>Whether any tile of the table has moved, turned or changed size since the last look.</summary>
public sealed class TileMotion
{
    readonly Dictionary<int, (Vector3 Position, Quaternion Rotation, float Scale)> _seen = new();

    /// <summary>Looks at every tile once; a tile seen for the first time, or gone since, counts as a move.</summary>
    public bool Moved(GameController? table)
    {
        var tiles = table == null ? [] : TilePoses.Tiles(table);
        var moved = tiles.Count != _seen.Count;
        foreach (var tile in tiles)
        {
            var pose = (tile.Transform.Position, tile.Transform.Rotation, tile.Transform.LocalScale);
            if (!_seen.TryGetValue(tile.Idx, out var seen) || seen != pose) moved = true;
            _seen[tile.Idx] = pose;
        }
        if (tiles.Count != _seen.Count)
        {
            var present = tiles.Select(tile => tile.Idx).ToHashSet();
            foreach (var gone in _seen.Keys.Where(idx => !present.Contains(idx)).ToList()) _seen.Remove(gone);
        }
        return moved;
    }
}

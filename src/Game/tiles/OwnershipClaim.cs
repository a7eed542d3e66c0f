namespace MahjongTable.Game.Tiles;

/// <summary>
/// A click's claim on the tiles it moves: asked for once, and void as soon as another device takes one of
/// them. Its player acted on the table as it was; when another player's action on the same tiles wins
/// the race, the click must not act later, whenever the tiles next come to this device (when a player
/// leaves and the master takes over their tiles, say), on a table that has moved on, and on some devices
/// only, as those that have stopped meanwhile never see it.
/// </summary>
sealed class OwnershipClaim
{
    readonly TileController[] _tiles;
    readonly int[] _lossesBefore;

    public OwnershipClaim(params TileController[] tiles)
    {
        _tiles = tiles;
        _lossesBefore = tiles.Select(tile => tile.OwnershipLosses).ToArray();
        foreach (var tile in tiles) tile.ensureOwnership();
    }

    /// <summary>This device owns every tile, and has not lost any since the claim.</summary>
    public bool IsGranted => !IsLost && _tiles.All(tile => tile.IsMine);

    /// <summary>A tile went to another device (or the table kept it with its owner), or is gone.</summary>
    public bool IsLost => _tiles.Where((tile, i) => tile.GameObject.IsDestroyed || tile.OwnershipLosses != _lossesBefore[i]).Any();
}

using MahjongTable.Engine;

namespace MahjongTable.Game.Persistence;

/// <summary>
/// A piece of the table's shared state that the snapshot keeps as one record (the scores, the round
/// indicator, the repeat counters): its owner writes the record when asked, and on a reload sends the
/// record to every device, where the owner reads it back. The snapshot knows nothing else of the owner.
/// </summary>
public interface ISnapshotPart
{
    /// <summary>Writes the piece's values in their fixed order.</summary>
    void SaveTo(ReloadManager.ExtraData data);

    /// <summary>Sends a record of the piece to every device, which restores the piece from it.</summary>
    void RestoreToAll(string record);
}

/// <summary>The game settings: a record and the call words in effect.</summary>
public interface ISettingsSnapshotPart
{
    void SaveSettingsDataTo(ReloadManager.SettingStringData settingStrData, ReloadManager.ExtraData data);

    /// <summary>Sends the call words and the record to every device, which restores the settings from them.</summary>
    void RestoreSettingsData(string settingStr, string dataStr);
}

/// <summary>The dice: re-created from their poses in the snapshot, owned by the reloading device.</summary>
public interface IDiceSnapshotPart
{
    void CreateDie(int diceIdx, ReloadManager.DiceData die);
}

/// <summary>
/// The table as the snapshot keeper sees it: its own game data and each tile's record, its seats, the
/// tiles re-created from their records, and the table-wide reset that begins a reload.
/// </summary>
public interface ISnapshotTable
{
    /// <summary>Tiles in the set now in play: a snapshot naming more is refused.</summary>
    int NumTiles { get; }

    /// <summary>The game is worth keeping in the device store (tiles have been taken since the wall was opened).</summary>
    bool GameIsWorthSaving { get; }

    /// <summary>Every tile of the set is on the table here.</summary>
    bool IsWallComplete { get; }

    /// <summary>Records where each tile has come to rest, where that differs from its record.</summary>
    void RecordRestingPoses();

    /// <summary>The table's game data: wall, tracking, hands and meld counts.</summary>
    void SaveGameDataTo(ReloadManager.ExtraData data);

    /// <summary>A tile's record: its place as the table tracks it, then the tile's own data.</summary>
    void SaveTileDataTo(ReloadManager.ExtraData data, int tileIdx);

    /// <summary>Why two of the tile records cannot both be true (two tiles in one slot or one place of a pile), or none.</summary>
    string? FindDoubledPlace(IReadOnlyDictionary<int, ReloadManager.TileData> tiles);

    /// <summary>Sends the table's game data to every device.</summary>
    void RestoreGameData(string data);

    /// <summary>Re-seats every device's players to match the snapshot's names.</summary>
    void RestoreNames(ReloadManager.NameData names);

    /// <summary>Asks every device to reset for a reload; the keeper's <see cref="ReloadManager.ApplyPendingReload"/> follows once this device's reset has come back.</summary>
    void ResetOnReload();

    /// <summary>Re-creates a tile from its record, owned by this device.</summary>
    void CreateTile(int tileIdx, ReloadManager.TileData tile);

    /// <summary>Destroys a networked object this device owns; the others' objects are hidden until their owners destroy them.</summary>
    void DestroyNetworkedObject(GameObject networkedObject);
}

using MahjongTable.Engine;
using MahjongTable.Game.Persistence;
using MahjongTable.Game.Tiles;

namespace MahjongTable.Game;

/// <summary>The table's state and the table as the snapshot keeper sees it: records, re-seating, tiles re-created from their records.</summary>
public sealed partial class GameController : ISnapshotTable
{
    /// <summary>The table's shared state, one owner per piece; the partial parts of the controller read and change it.</summary>
    readonly TableState _state = new();

    int ISnapshotTable.NumTiles => Globals.numTiles;

    /// <summary>Re-seats every device's players to match a snapshot's names, the reloading player named as its author.</summary>
    public void RestoreNames(ReloadManager.NameData names)
    {
        var permutation = TableSide.One.GetNameReordering(names);
        if (permutation == null)
        {
            Device.Log.Warning($"the snapshot's {names._names.Count} seat names do not match the table's seats; the seats stay");
            return;
        }
        SendToAll(nameof(ReorderTableSides), TableSide.PermutationText(permutation), TableSide.LocalActor, names._names.ToArray());
    }

    public void RecordRestingPoses()
    {
        foreach (var tileC in TileControllers) tileC.RecordRestingPose();
    }

    void ISnapshotTable.CreateTile(int tileIdx, ReloadManager.TileData tile)
    {
        if (!Net.Templates.IsRegistered(tile._name))
        {
            Device.Log.Warning($"no tile template named {tile._name}; tile {tileIdx} is not re-created");
            return;
        }
        Net.Instantiate(tile._name, tile._position, Engine.Transform.RotationFromEuler(tile._euler),
            tileIdx, tile._name, tile._scale, tile._tag, true, tile._tileExtra.ToString());
    }

    void ISnapshotTable.DestroyNetworkedObject(GameObject networkedObject)
    {
        if (networkedObject.GetBehaviour<Network.NetworkedBehaviour>() is { IsMine: true }) Net.Destroy(networkedObject);
        // Another device's object goes when its owner destroys it; until then nothing here counts it.
        else networkedObject.SetActive(false);
    }

    /// <summary>Two records that put their tiles in one wall slot, or at one place of a discard pile.</summary>
    string? ISnapshotTable.FindDoubledPlace(IReadOnlyDictionary<int, ReloadManager.TileData> tiles)
    {
        var slots = new Dictionary<int, int>();
        var places = new Dictionary<(int Pile, int Place), int>();
        foreach (var (tileIdx, tile) in tiles)
        {
            var record = TableState.ReadTileRecord(ReloadManager.ExtraData.FromString(tile._tileExtra.ToString()), tileIdx);
            if (record.WallIdx >= 0 && !slots.TryAdd(record.WallIdx, tileIdx))
                return $"tiles {slots[record.WallIdx]} and {tileIdx} both lie in wall slot {record.WallIdx}";
            for (var pile = 0; pile < record.PilePlaces.Count; pile++)
            {
                var place = record.PilePlaces[pile];
                if (place >= 0 && !places.TryAdd((pile, place), tileIdx))
                    return $"tiles {places[(pile, place)]} and {tileIdx} both lie at place {place} of discard pile {pile}";
            }
        }
        return null;
    }
}

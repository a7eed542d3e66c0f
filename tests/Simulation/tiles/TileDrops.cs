using System.Numerics;
using MahjongTable.Game;
using MahjongTable.Game.Network;
using MahjongTable.Game.Tiles;

namespace MahjongTable.Simulation.Tiles;

/// <summary>
/// Drops tiles the way a player's drop does, before the drag exists: the dropping device owns the tile
/// and puts it at the drop point, every device changes the tile's tag, and the drop's layouts follow on
/// the tile's own networked object.
/// </summary>
sealed class TileDrops
{
    readonly TileTables _tables;

    public TileDrops(TileTables tables)
    {
        _tables = tables;
        foreach (var device in tables.Sim.Devices)
            device.Run(() =>
            {
                var messenger = new Engine.GameObject("DropMessenger").AddBehaviour<DropMessenger>();
                TableNetwork.Current.RegisterSceneObject(messenger, DropMessenger.VIEW_ID);
            });
    }

    /// <summary>The device takes the tile over and waits until the service has confirmed it.</summary>
    public void Take(int device, int tileIdx)
    {
        _tables.On(device, table => table.TileC(tileIdx)!.ensureOwnership());
        _tables.Sim.Until(() => _tables.On(device, table => table.TileC(tileIdx)!.IsMine), TileTables.MAX_FRAMES, $"device {device} owning tile {tileIdx}");
    }

    /// <summary>Takes the tile, then drops it.</summary>
    public void Drop(int device, int tileIdx, Vector3 at, string newTag, bool riichi = false)
    {
        Take(device, tileIdx);
        DropOwned(device, tileIdx, at, newTag, riichi);
    }

    /// <summary>Drops a tile the device owns at a point, into a location, and waits until the drop has come back from the server to the dropping device.</summary>
    public void DropOwned(int device, int tileIdx, Vector3 at, string newTag, bool riichi = false)
    {
        SendDrop(device, tileIdx, at, newTag, riichi);
        _tables.Sim.Until(() => _tables.On(device, table => table.TileC(tileIdx)!.GameObject.Tag == newTag), TileTables.MAX_FRAMES,
            $"the drop of tile {tileIdx} back on device {device}");
    }

    /// <summary>Sends a drop of a tile the device owns in this frame, as one message through the server: the tag change, then the drop's layouts.</summary>
    public void SendDrop(int device, int tileIdx, Vector3 at, string newTag, bool riichi = false) => _tables.On(device, table =>
    {
        var tile = table.TileC(tileIdx)!;
        var flipUp = tile.GameObject.Tag == GameController.WALL_TAG ? tileIdx : -1;
        tile.Transform.Position = at;
        ((DropMessenger)TableNetwork.Current.Find(DropMessenger.VIEW_ID)!).Move(tileIdx, newTag, at, flipUp, riichi ? tileIdx : -1);
    });

    public static string PileTag(int side) => TableSide.GetTag(side) + GameController.CEMETERY_SUFFIX;

    public static string MeldTag(int side) => TableSide.GetTag(side) + GameController.EXPOSED_SUFFIX;

    /// <summary>A point in front of the side, in its discard area.</summary>
    public static Vector3 PilePoint(int side) => LocalFrame.Point(side, 0.15f, 0.05f, 0.03f);

    /// <summary>A point of the side's meld zone at a lateral offset, or on the drop-off line beyond the hand.</summary>
    public static Vector3 MeldPoint(int side, float lateral, bool offTable = false) =>
        LocalFrame.Point(side, offTable ? TileController.TILE_OFF_TABLE : TileController.LEVEL_EXPOSED, lateral, 0.03f);

    /// <summary>
    /// Changes a tile's tag on every device as the tag messages do, stamped with the server time and the
    /// local side, and lays out the areas the drop touched, all in one message through the server.
    /// </summary>
    sealed class DropMessenger : NetworkedBehaviour
    {
        public const int VIEW_ID = 90;

        public void Move(int tileIdx, string newTag, Vector3 newPos, int flipUp, int riichiIdx) =>
            SendToAllViaServer(nameof(MoveTilePlease), tileIdx, newTag, newPos, Network.ServerTimestamp, TableSide.LocalSide, flipUp, riichiIdx);

        [TableMessage]
        void MoveTilePlease(int tileIdx, string newTag, Vector3 newPos, int timestamp, int side, int flipUp, int riichiIdx)
        {
            var tile = GameController.one.TileC(tileIdx)!;
            tile.removeTagPlease(side);
            tile.addTagPlease(newTag, newPos, timestamp, side);
            if (newTag.EndsWith(GameController.CEMETERY_SUFFIX, StringComparison.Ordinal)) GameController.one.RearrangeCemeteryTiles(flipUp, tileIdx, riichiIdx);
            var toMeld = newTag.EndsWith(GameController.EXPOSED_SUFFIX, StringComparison.Ordinal);
            TileController.FixPlayerExposedSpacingPrettyPlease(side, toMeld ? flipUp : -1, tile);
        }
    }
}

using System.Numerics;
using MahjongTable.Engine;

namespace MahjongTable.Game.Tiles;

/// <summary>
/// Where the table's messages put a tile. The pose of a tile that another device owns follows its owner
/// with the network's delay, so the layouts that every device runs read this place instead, which every
/// device learns from the same messages.
/// </summary>
public sealed partial class TileController
{
    Vector3? _placedPosition;
    Vector3? _placedEuler;
    float? _placedScale;

    /// <summary>The tile's place as the last tag change or placement gave it; the pose until one has.</summary>
    public Vector3 PlacedPosition => _placedPosition ?? Transform.Position;

    /// <summary>The tile's turn as the last placement gave it; the pose's until one has.</summary>
    public Vector3 PlacedEuler => _placedEuler ?? Transform.EulerAngles;

    /// <summary>The tile's scale as the last placement gave it; the pose's until one has.</summary>
    public float PlacedScale => _placedScale ?? Transform.LocalScale;

    /// <summary>
    /// Whether the table finds the tile face down: every device goes by the last placement the messages
    /// gave it (read as the engine reports angles), not by a pose that may still be on its way or that
    /// only its owner sees; a tile never placed goes by how it lies.
    /// </summary>
    public bool IsPlacedFaceDown => IsFaceDown(_placedEuler is not { } euler
        ? Transform.EulerAngles
        : Engine.Transform.EulerFromRotation(Engine.Transform.RotationFromEuler(euler)));

    void RememberPlacement(Vector3 position, Vector3 euler, float scale)
    {
        _placedPosition = position;
        _placedEuler = euler;
        _placedScale = scale;
    }

    /// <summary>How often the tile has gone from this device to another, or been kept from it: a click waiting for it has lost it.</summary>
    internal int OwnershipLosses { get; private set; }

    /// <summary>
    /// A layout that ran while another device owned the tile moved it there only: the new owner puts the
    /// tile where every device's messages agree it lies, unless the local player is moving it.
    /// </summary>
    protected internal override void OnOwnershipGained()
    {
        if (IsHeldLocally || _placedPosition is not { } position || _placedEuler is not { } euler || _placedScale is not { } scale) return;
        Transform.EulerAngles = euler;
        Transform.Position = position;
        Transform.LocalScale = scale;
    }

    /// <summary>
    /// The tiles of a hand belong to the device that moves that hand. A player who grabbed the tile just
    /// as it was dealt into this hand holds it until their drag gives way to the deal; the service's
    /// ownership changes come in its order, so asking back on each loss leaves the tile here last.
    /// </summary>
    protected internal override void OnOwnershipLost()
    {
        OwnershipLosses++;
        if (IsHand(GameObject.Tag) && GameController.HandlesSide(TableSide.GetSideOfTag(GameObject.Tag))) RequestOwnership();
    }

    /// <summary>
    /// Lays the tile at a place on every device: its owner moves, turns and scales it, every device records
    /// it. A tile the local player holds or has just let go stays under their hand: their own move comes next.
    /// </summary>
    void LayOut(Vector3 position, Vector3 euler, float scale)
    {
        if (IsMine && !IsHeldLocally)
        {
            Transform.EulerAngles = euler;
            Transform.Position = position;
            Transform.LocalScale = scale;
        }
        // A nudge under way swings around the new place and ends there.
        if (IsReminding) _posBeforeReminder = position;
        SaveTilePlacement(position, euler, scale);
    }

    /// <summary>A tile index named by a message is either none (−1) or a tile of this table.</summary>
    static bool IsTileOrNone(int tileIdx) => tileIdx == -1 || GameController.one.TileC(tileIdx) != null;

    /// <summary>The tiles that carry a tag on this device.</summary>
    internal static List<TileController> TilesTagged(string tag) =>
        GameObject.FindAllWithTag(tag).Select(tile => tile.GetBehaviour<TileController>()).OfType<TileController>().ToList();
}

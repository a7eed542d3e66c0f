using System.Numerics;
using MahjongTable.Game.Persistence;

namespace MahjongTable.Game.Tiles;

/// <summary>
/// The tile's pose in the snapshot follows where it comes to rest. The owner moves tiles without a
/// message (a sorted hand), and a device that laid a row out from its own, later view of it may have
/// recorded another place; the pose the owner leaves it in is what every device ends up showing.
/// </summary>
public sealed partial class TileController
{
    /// <summary>Rotations this close count as the same (the cosine of half a tenth of a degree, about).</summary>
    const float SAME_ROTATION = 0.99999f;

    /// <summary>A pose kept this long counts as the one the tile rests in; a follower may reach each pose its owner sends and wait for the next.</summary>
    const double REST_SECONDS = 0.5;

    Vector3 _seenPosition;
    Quaternion _seenRotation;
    float _seenScale;
    double _seenSince = double.NegativeInfinity;

    /// <summary>
    /// Nobody is moving it: the owner does not hold it, it is not travelling or nudging, and elsewhere it
    /// has reached the owner's last pose; and it has kept that pose for a while.
    /// </summary>
    bool IsAtRest
    {
        get
        {
            var moving = IsMine
                ? IsHeldLocally || _travelToWall.IsTravelling || IsScalingToCemetery || IsReminding
                : !Follower.HasArrived(Transform);
            var now = Device.Clock.Time;
            var changed = Transform.Position != _seenPosition || Transform.Rotation != _seenRotation || Transform.LocalScale != _seenScale;
            (_seenPosition, _seenRotation, _seenScale) = (Transform.Position, Transform.Rotation, Transform.LocalScale);
            if (moving) _seenSince = double.PositiveInfinity;
            else if (changed || double.IsPositiveInfinity(_seenSince)) _seenSince = now;
            return now - _seenSince >= REST_SECONDS;
        }
    }

    /// <summary>
    /// Records the tile's pose when it has come to rest away from its record. A tile resting at the place
    /// its last placement gave it is recorded with that placement, which every device learnt alike.
    /// </summary>
    public void RecordRestingPose()
    {
        if (!IsAtRest || !ReloadManager.One.Current.Tiles.TryGetValue(myIdx, out var record)) return;
        if (record._tag != GameObject.Tag)
        {
            SaveTileData();
            return;
        }
        var position = Transform.Position;
        var euler = Transform.EulerAngles;
        var scale = Transform.LocalScale;
        if (IsNear(record._position, record._euler, record._scale, position, euler, scale)) return;
        if (_placedPosition is { } placed && IsNear(placed, _placedEuler ?? euler, scale, position, euler, scale))
            (position, euler) = (placed, _placedEuler ?? euler);
        ReloadManager.One.Current.UpdateTilePlacement(myIdx, position, euler, scale);
    }

    static bool IsNear(Vector3 positionA, Vector3 eulerA, float scaleA, Vector3 positionB, Vector3 eulerB, float scaleB) =>
        Vector3.Distance(positionA, positionB) < GameController.precision &&
        MathF.Abs(scaleA - scaleB) < GameController.precision &&
        MathF.Abs(Quaternion.Dot(Engine.Transform.RotationFromEuler(eulerA), Engine.Transform.RotationFromEuler(eulerB))) > SAME_ROTATION;
}

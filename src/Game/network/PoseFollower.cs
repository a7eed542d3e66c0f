using System.Numerics;
using MahjongTable.Engine;

namespace MahjongTable.Game.Network;

/// <summary>
/// Moves an object that another device owns towards the last pose its owner sent: either at a steady
/// speed (linear) or by a fixed share of the remaining distance each second (smooth).
/// </summary>
sealed class PoseFollower
{
    /// <summary>Degrees per second of turning for each unit per second of speed.</summary>
    const float DEGREES_PER_UNIT = 90f;

    /// <summary>
    /// Closer than this to the owner's pose counts as there. Smooth following only ever nears its target,
    /// and a rotation read back through Euler angles or a parent is seldom bit-equal to the one set.
    /// </summary>
    const float ARRIVAL_DISTANCE = 1e-5f;
    const float ARRIVAL_ROTATION = 1e-6f;

    Vector3 _position;
    Quaternion _rotation = Quaternion.Identity;
    float _scale = 1f;

    public bool HasTarget { get; private set; }

    public void SetTarget(Vector3 position, Quaternion rotation, float scale)
    {
        _position = position;
        _rotation = rotation;
        _scale = scale;
        HasTarget = true;
    }

    public void Clear() => HasTarget = false;

    /// <summary>The object lies at the last pose its owner sent, or no pose has come yet.</summary>
    public bool HasArrived(Transform transform) =>
        !HasTarget ||
        (Vector3.Distance(transform.Position, _position) < ARRIVAL_DISTANCE &&
         MathF.Abs(Quaternion.Dot(transform.Rotation, _rotation)) > 1f - ARRIVAL_ROTATION &&
         MathF.Abs(transform.LocalScale - _scale) < ARRIVAL_DISTANCE);

    public void Snap(Transform transform)
    {
        if (!HasTarget) return;
        transform.Position = _position;
        transform.Rotation = _rotation;
        transform.LocalScale = _scale;
    }

    /// <summary>Moves one frame's way towards the target; once there the object stays still, so it can be seen at rest.</summary>
    public void Follow(Transform transform, float deltaSeconds, float speed, bool linear)
    {
        if (!HasTarget || deltaSeconds <= 0 || HasArrived(transform)) return;
        if (linear)
        {
            transform.Position = MoveTowards(transform.Position, _position, speed * deltaSeconds);
            transform.Rotation = RotateTowards(transform.Rotation, _rotation, speed * DEGREES_PER_UNIT * deltaSeconds);
            transform.LocalScale = MoveTowards(transform.LocalScale, _scale, speed * deltaSeconds);
        }
        else
        {
            var share = 1f - MathF.Exp(-speed * deltaSeconds);
            transform.Position = Vector3.Lerp(transform.Position, _position, share);
            transform.Rotation = Quaternion.Slerp(transform.Rotation, _rotation, share);
            transform.LocalScale += (_scale - transform.LocalScale) * share;
        }
        if (HasArrived(transform)) Snap(transform);
    }

    static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
    {
        var gap = to - from;
        var length = gap.Length();
        return length <= step || length < 1e-9f ? to : from + gap / length * step;
    }

    static float MoveTowards(float from, float to, float step) => MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;

    static Quaternion RotateTowards(Quaternion from, Quaternion to, float degrees)
    {
        var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(from, to)));
        var angle = 2f * MathF.Acos(dot) * (180f / MathF.PI);
        return angle <= degrees || angle < 1e-4f ? to : Quaternion.Slerp(from, to, degrees / angle);
    }
}

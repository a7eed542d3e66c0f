using System.Numerics;

namespace MahjongTable.Engine;

/// <summary>
/// Position, rotation and uniform scale of an object, relative to its parent. Euler angles are in
/// degrees and applied roll (z), then pitch (x), then yaw (y), with y up.
/// </summary>
public sealed class Transform
{
    Transform? _parent;
    readonly List<Transform> _children = new();

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }

    public Vector3 LocalPosition { get; set; }
    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;
    public float LocalScale { get; set; } = 1f;

    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>Moves the object under a new parent, keeping its place in the world.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("an object cannot be its own ancestor");
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        _parent?._children.Remove(this);
        _parent = parent;
        _parent?._children.Add(this);
        if (keepWorldPose)
        {
            Position = position;
            Rotation = rotation;
            LocalScale = _parent == null ? scale : scale / _parent.LossyScale;
        }
        // Under a new parent the object may have become active or inactive in the hierarchy.
        foreach (var behaviour in GameObject.BehavioursInChildren())
            behaviour.ActiveChanged();
    }

    public Vector3 LocalEulerAngles
    {
        get => EulerFromRotation(LocalRotation);
        set => LocalRotation = RotationFromEuler(value);
    }

    public Quaternion Rotation
    {
        get => _parent == null ? LocalRotation : Quaternion.Normalize(_parent.Rotation * LocalRotation);
        set => LocalRotation = _parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
    }

    public Vector3 EulerAngles
    {
        get => EulerFromRotation(Rotation);
        set => Rotation = RotationFromEuler(value);
    }

    public float LossyScale => _parent == null ? LocalScale : _parent.LossyScale * LocalScale;

    public Vector3 Position
    {
        get => _parent == null ? LocalPosition : _parent.TransformPoint(LocalPosition);
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Local to world, for row vectors as System.Numerics uses them.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var local = Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) *
                        Matrix4x4.CreateTranslation(LocalPosition);
            return _parent == null ? local : local * _parent.LocalToWorld;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) =>
        Matrix4x4.Invert(LocalToWorld, out var inverse) ? Vector3.Transform(world, inverse) : world;

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Turns the object so that its forward axis points at the target.</summary>
    public void LookAt(Vector3 target, Vector3 up)
    {
        var forward = target - Position;
        if (forward.LengthSquared() < 1e-12f) return;
        Rotation = LookRotation(forward, up);
    }

    public static Quaternion RotationFromEuler(Vector3 eulerDegrees) =>
        Quaternion.CreateFromYawPitchRoll(ToRadians(eulerDegrees.Y), ToRadians(eulerDegrees.X), ToRadians(eulerDegrees.Z));

    /// <summary>Euler angles in degrees, each in [0, 360), that give the rotation.</summary>
    public static Vector3 EulerFromRotation(Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        // The pitch from both components of the forward axis keeps its precision near straight up or down,
        // where an arcsine of the height alone loses hundredths of a degree.
        var horizontal = MathF.Sqrt(forward.X * forward.X + forward.Z * forward.Z);
        var pitch = MathF.Atan2(-forward.Y, horizontal);
        float yaw, roll;
        if (horizontal < 1e-4f)
        {
            yaw = MathF.Atan2(-right.Z, right.X);
            roll = 0;
        }
        else
        {
            yaw = MathF.Atan2(forward.X, forward.Z);
            roll = MathF.Atan2(right.Y, up.Y);
        }
        return new Vector3(Degrees360(pitch), Degrees360(yaw), Degrees360(roll));
    }

    /// <summary>The rotation whose forward axis is the direction and whose up axis leans towards up.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(up, forward);
        if (right.LengthSquared() < 1e-12f)
            right = Vector3.Cross(Vector3.UnitX, forward);
        right = Vector3.Normalize(right);
        var trueUp = Vector3.Cross(forward, right);
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            trueUp.X, trueUp.Y, trueUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    static float ToRadians(float degrees) => degrees * (MathF.PI / 180f);

    static float Degrees360(float radians)
    {
        var degrees = radians * (180f / MathF.PI) % 360f;
        if (degrees < 0) degrees += 360f;
        return degrees >= 359.9995f ? 0f : degrees;
    }
}

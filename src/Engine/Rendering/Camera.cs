using System.Numerics;

namespace MahjongTable.Engine;

/// <summary>
/// A perspective camera looking along its object's forward axis (+z), y up, x to the right of the
/// picture. Screen points are pixels with the origin at the bottom left.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000;

    /// <summary>Layers drawn by this camera, one bit per layer.</summary>
    public int CullingMask { get; set; } = Physics.ALL_LAYERS;

    public float Aspect => Device.Screen.Aspect;

    public bool Draws(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>World to camera space, in which the camera looks along −z (right-handed, for the renderer).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var position = Transform.Position;
            return Matrix4x4.CreateLookAt(position, position + Transform.Forward, Transform.Up) * MirrorX;
        }
    }

    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathF.PI / 180f, Aspect, NearClipPlane, FarClipPlane);

    /// <summary>The ray from the camera through a screen point, starting on the near plane.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var screen = Device.Screen;
        var nx = screen.Width > 0 ? screenPoint.X / screen.Width * 2 - 1 : 0;
        var ny = screen.Height > 0 ? screenPoint.Y / screen.Height * 2 - 1 : 0;
        var halfHeight = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var local = new Vector3(nx * halfHeight * Aspect, ny * halfHeight, 1);
        var direction = Vector3.Normalize(Transform.TransformDirection(local));
        var origin = Transform.Position + direction * (NearClipPlane / Vector3.Dot(direction, Transform.Forward));
        return new Ray(origin, direction);
    }

    /// <summary>Screen pixels (origin bottom left) and, as z, the depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Transform.InverseTransformDirection(world - Transform.Position);
        var halfHeight = MathF.Tan(FieldOfView * MathF.PI / 360f);
        if (MathF.Abs(local.Z) < 1e-9f) return new Vector3(float.NaN, float.NaN, 0);
        var nx = local.X / (local.Z * halfHeight * Aspect);
        var ny = local.Y / (local.Z * halfHeight);
        var screen = Device.Screen;
        return new Vector3((nx + 1) / 2 * screen.Width, (ny + 1) / 2 * screen.Height, local.Z);
    }

    // Our world keeps x to the right of a camera looking along +z; the right-handed look-at of
    // System.Numerics would put it on the left, so the picture is mirrored back.
    static readonly Matrix4x4 MirrorX = Matrix4x4.CreateScale(-1, 1, 1);
}

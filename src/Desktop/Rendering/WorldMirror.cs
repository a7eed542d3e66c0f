using System.Numerics;
using Raylib_cs;
using EngineCamera = MahjongTable.Engine.Camera;

namespace MahjongTable.Desktop.Rendering;

/// <summary>
/// The engine's world is left-handed (y up, a camera looks along its +z, +x to the right of its picture);
/// the window's renderer is right-handed. Mirroring z carries one into the other: (x, y, z) → (x, y, −z).
/// </summary>
public static class WorldMirror
{
    static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 Point(Vector3 world) => new(world.X, world.Y, -world.Z);

    public static Vector3 Direction(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>The renderer's view of what the engine camera sees: the same picture, x still to the right.</summary>
    public static Camera3D Camera(EngineCamera camera)
    {
        var eye = camera.Transform.Position;
        return new Camera3D
        {
            Position = Point(eye),
            Target = Point(eye + camera.Transform.Forward),
            Up = Direction(camera.Transform.Up),
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
    }

    /// <summary>
    /// Where a mesh already mirrored into renderer space lies, from the object's local-to-world matrix
    /// (row vectors, as System.Numerics multiplies them): mirror back, place in the world, mirror again.
    /// </summary>
    public static Matrix4x4 Placement(Matrix4x4 localToWorld) => MirrorZ * localToWorld * MirrorZ;

    /// <summary>The <see cref="Placement"/> as the renderer's model matrix: it multiplies column vectors, so transposed.</summary>
    public static Matrix4x4 ModelMatrix(Matrix4x4 localToWorld) => Matrix4x4.Transpose(Placement(localToWorld));
}

/*
 * Compares the renderer's view of the world with the engine's, point by point and without opening
 * a window. WorldMirror turns an engine camera, point or matrix into its raylib counterpart;
 * raylib then projects the mirrored point, and the result must land where the engine's camera puts
 * the original. A second test checks the directions by themselves, and a third the matrix that
 * places meshes.
 */
using System.Numerics;
using MahjongTable.Desktop.Rendering;
using MahjongTable.Engine;
using Raylib_cs;
using Camera = MahjongTable.Engine.Camera;

namespace MahjongTable.Desktop.Tests;

/// <summary>The window's renderer must show each point where the engine's own camera maths puts it.</summary>
public class WorldMirrorTests
{
    /// <summary>
    /// The centre and four corners of a square on the table plane, then two points above it, so
    /// that errors in height show as well.
    /// </summary>
    static readonly Vector3[] TablePoints =
    {
        new(0, 0, 0), new(0.4f, 0, 0.4f), new(-0.4f, 0, 0.4f), new(0.4f, 0, -0.4f), new(-0.4f, 0, -0.4f),
        new(0.3f, 0.05f, -0.1f), new(-0.2f, 0.02f, 0.25f),
    };

    /// <summary>
    /// Each row holds a position, Euler angles in degrees and a field of view. The last row also
    /// rolls the camera by 15 degrees, which the others leave at zero.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> Cameras => new()
    {
        // The four side cameras as the table places them, and a few unusual ones.
        { new(0, 1, -1.06f), new(45, 0, 0), 60 },
        { new(1.06f, 1, 0), new(45, 270, 0), 60 },
        { new(0, 1, 1.06f), new(45, 180, 0), 60 },
        { new(-1.06f, 1, 0), new(45, 90, 0), 60 },
        { new(0, 2.2f, -2.4f), new(38, 0, 0), 16 },
        { new(0.2f, 0.9f, -1), new(50, 10, 15), 40 },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void The_renderer_camera_puts_every_point_where_the_engine_camera_does(Vector3 position, Vector3 euler, float fieldOfView)
    {
        var camera = MakeCamera(position, euler, fieldOfView, out var screen);
        var view = WorldMirror.Camera(camera);
        foreach (var point in TablePoints)
        {
            var expected = camera.WorldToScreenPoint(point);
            var drawn = Raylib.GetWorldToScreenEx(WorldMirror.Point(point), view, screen.Width, screen.Height);
            Assert.Equal(expected.X, drawn.X, 0.5f);
            // The engine counts y up from the bottom edge and raylib down from the top, hence the
            // subtraction. Both axes may differ by half a pixel.
            Assert.Equal(expected.Y, screen.Height - drawn.Y, 0.5f);
        }
    }

    [Fact]
    public void Side_zero_sees_plus_x_on_the_right_and_the_far_side_at_the_top()
    {
        // Tests against the screen's middle instead of the engine's projection, so a left-right
        // swap made by both sides alike would still be caught. By the geometry, the right point
        // falls near x 783 of 1280 and the far one near y 294 of 800.
        var camera = MakeCamera(new(0, 1, -1.06f), new(45, 0, 0), 60, out var screen);
        var view = WorldMirror.Camera(camera);
        var right = Raylib.GetWorldToScreenEx(WorldMirror.Point(new(0.3f, 0, 0)), view, screen.Width, screen.Height);
        var far = Raylib.GetWorldToScreenEx(WorldMirror.Point(new(0, 0, 0.3f)), view, screen.Width, screen.Height);
        Assert.True(right.X > screen.Width / 2f);
        Assert.True(far.Y < screen.Height / 2f);
    }

    [Fact]
    public void The_model_matrix_places_a_mirrored_mesh_where_the_object_is()
    {
        var device = new Device(new DeviceOptions());
        using var scope = device.Enter();
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(0.1f, 0.2f, -0.3f);
        parent.Transform.EulerAngles = new Vector3(10, 30, 0);
        // Scale multiplies down the chain: 2 * 0.6 gives the child 1.2 in the world. Rotations on
        // both levels make the result depend on the order in which the transforms are combined.
        parent.Transform.LocalScale = 2;
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        child.Transform.LocalPosition = new Vector3(0.05f, 0, 0.1f);
        child.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        child.Transform.LocalScale = 0.6f;

        var model = WorldMirror.ModelMatrix(child.Transform.LocalToWorld);
        // The origin shows the translation alone, the two unit vectors add rotation and scale, and
        // the last point mixes all three axes.
        foreach (var local in new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, new Vector3(0.2f, -0.1f, 0.3f) })
        {
            // Vector4.Transform treats the vector as a row, while the model matrix is laid out for
            // columns, so it is transposed first. The w of 1 lets the translation take effect.
            var placed = Vector4.Transform(new Vector4(WorldMirror.Point(local), 1), Matrix4x4.Transpose(model));
            // Mirroring a local point and then applying the model matrix must equal placing it
            // with the engine and then mirroring it.
            var expected = WorldMirror.Point(child.Transform.TransformPoint(local));
            Assert.Equal(expected.X, placed.X, 1e-5f);
            Assert.Equal(expected.Y, placed.Y, 1e-5f);
            Assert.Equal(expected.Z, placed.Z, 1e-5f);
        }
    }

    static Camera MakeCamera(Vector3 position, Vector3 euler, float fieldOfView, out Screen screen)
    {
        screen = new Screen { Width = 1280, Height = 800 };
        var device = new Device(new DeviceOptions { Screen = screen });
        // The scope ends on return, so callers use the camera when its device is no longer
        // current.
        using var scope = device.Enter();
        var camera = new GameObject("camera").AddBehaviour<Camera>();
        camera.Transform.Position = position;
        camera.Transform.EulerAngles = euler;
        camera.FieldOfView = fieldOfView;
        return camera;
    }
}

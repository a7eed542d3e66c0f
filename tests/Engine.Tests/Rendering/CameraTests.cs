/*
 * Checks that a camera's ways of relating pixels to space agree: the ray through a pixel, the
 * projection of a world point back to a pixel, and the view and projection matrices. Each test
 * creates its device, then a camera from NewCamera, and compares results as pixels, as slopes in
 * camera space or along the forward axis. Poses feeds the theories directly and, through
 * ScreenPoints, combined with pixels and distances. Unless a test passes its own screen, the pixel
 * figures rely on a default of 1280 by 800.
 */
using System.Numerics;

namespace MahjongTable.Engine.Tests.Rendering;

public class CameraTests
{
    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// Call it with a TestDevice already entered: the object is built without naming a device.
    /// </summary>
    static Camera NewCamera(Vector3 position, Vector3 euler, float fieldOfView = 60)
    {
        var gameObject = new GameObject("camera");
        gameObject.Transform.Position = position;
        gameObject.Transform.EulerAngles = euler;
        var camera = gameObject.AddBehaviour<Camera>();
        camera.FieldOfView = fieldOfView;
        return camera;
    }

    // The table's camera poses, and one leaning sideways.
    public static TheoryData<Vector3, Vector3> Poses => new()
    {
        { V(0, 1.2f, -1.2f), V(45, 0, 0) },
        { V(1.2f, 1.2f, 0), V(45, 270, 0) },
        { V(0, 2, 0), V(90, 180, 0) },
        { V(-3, 0.5f, 2), V(10, 120, 30) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_ray_through_the_screen_centre_is_the_forward_axis_from_the_near_plane(Vector3 position, Vector3 euler)
    {
        using var device = new TestDevice();
        var camera = NewCamera(position, euler);
        // Half of 1280 by 800, so the ray must not lean to any side.
        var ray = camera.ScreenPointToRay(new Vector2(640, 400));
        Approx.Equal(camera.Transform.Forward, ray.Direction);
        Approx.Equal(position + camera.Transform.Forward * camera.NearClipPlane, ray.Origin);
    }

    [Theory]
    [InlineData(60, 1280, 800)]
    [InlineData(45, 800, 1280)]
    [InlineData(90, 1000, 1000)]
    public void A_corner_ray_leans_out_by_half_the_field_of_view_times_the_aspect(float fieldOfView, int width, int height)
    {
        using var device = new TestDevice(screen: new Screen { Width = width, Height = height });
        var camera = NewCamera(V(1, 2, 3), V(30, 200, 0), fieldOfView);
        // The field of view is the vertical angle: at 60 degrees on 1280 by 800 the half height is
        // tan 30 = 0.577 and the half width 0.577 * 1.6 = 0.924, both at depth 1.
        var halfHeight = MathF.Tan(fieldOfView / 2 * MathF.PI / 180);
        var halfWidth = halfHeight * width / height;

        foreach (var (corner, sx, sy) in new[] { (V(0, 0, 0), -1, -1), (V(width, height, 0), 1, 1), (V(width, 0, 0), 1, -1) })
        {
            // Dividing by the local Z turns the direction into a slope, so its length and the
            // camera's pose drop out. Pixel (0, 0) pairs with -1, -1 because screen y grows
            // upwards.
            var local = camera.Transform.InverseTransformDirection(camera.ScreenPointToRay(new Vector2(corner.X, corner.Y)).Direction);
            Assert.Equal(sx * halfWidth, local.X / local.Z, 3);
            Assert.Equal(sy * halfHeight, local.Y / local.Z, 3);
        }
    }

    public static TheoryData<Vector3, Vector3, float, float, float> ScreenPoints()
    {
        var data = new TheoryData<Vector3, Vector3, float, float, float>();
        // Four poses times four points make 16 rows; the last value is a distance along the ray,
        // counted from its origin on the near plane.
        foreach (var pose in Poses)
        {
            var (position, euler) = ((Vector3)pose[0], (Vector3)pose[1]);
            data.Add(position, euler, 640, 400, 1);
            data.Add(position, euler, 0, 0, 5);
            data.Add(position, euler, 1280, 800, 0.5f);
            data.Add(position, euler, 100, 700, 30);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ScreenPoints))]
    public void WorldToScreenPoint_takes_a_point_on_a_screen_ray_back_to_its_pixel_and_depth(
        Vector3 position, Vector3 euler, float x, float y, float distance)
    {
        using var device = new TestDevice();
        var camera = NewCamera(position, euler);
        var world = camera.ScreenPointToRay(new Vector2(x, y)).GetPoint(distance);

        var screen = camera.WorldToScreenPoint(world);
        Approx.Equal(new Vector2(x, y), new Vector2(screen.X, screen.Y), 0.01f);
        // Depth runs along the forward axis from the camera's position, so it differs from the
        // distance along the ray.
        Assert.Equal(Vector3.Dot(world - position, camera.Transform.Forward), screen.Z, 3);
    }

    [Theory]
    [MemberData(nameof(ScreenPoints))]
    public void The_view_and_projection_matrices_draw_a_point_where_picking_finds_it(
        Vector3 position, Vector3 euler, float x, float y, float distance)
    {
        using var device = new TestDevice();
        var camera = NewCamera(position, euler);
        var world = camera.ScreenPointToRay(new Vector2(x, y)).GetPoint(distance);

        // System.Numerics multiplies row vectors from the left, so the view matrix must come first
        // in the product.
        var clip = Vector4.Transform(new Vector4(world, 1), camera.ViewMatrix * camera.ProjectionMatrix);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        // Dividing by W leaves x and y in -1 to 1; an x of 0 maps to (0 + 1) / 2 * 1280 = 640.
        Approx.Equal(new Vector2(x, y), new Vector2((ndc.X + 1) / 2 * 1280, (ndc.Y + 1) / 2 * 800), 0.05f);
        Assert.InRange(ndc.Z, 0f, 1f);
    }
}

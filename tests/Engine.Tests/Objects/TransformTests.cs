/*
 * Checks the arithmetic of transforms: Euler angles to rotations and back, the directions of the
 * axes, and poses passed through parents with turns and scales. The expected values are worked out
 * by hand and compared within a tolerance where rounding enters. Tests that make game objects
 * create a device first, while the plain angle conversion is static and needs none.
 */
using System.Numerics;

namespace MahjongTable.Engine.Tests.Objects;

public class TransformTests
{
    /// <summary>
    /// Shortens the many vectors in the tables below.
    /// </summary>
    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// The last three numbers differ from the first three where several angles describe one
    /// rotation. At x = 90 the turns round y and z share an axis, so (90, 0, 180) comes back as
    /// (90, 180, 0). An x of 180 comes back as (0, 180, 180). Turns beyond a circle are reduced:
    /// (400, 725, -370) gives (40, 5, 350).
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(45, 0, 0, 45, 0, 0)]
    [InlineData(45, 270, 0, 45, 270, 0)]
    [InlineData(90, 180, 0, 90, 180, 0)]
    [InlineData(270, 0, 0, 270, 0, 0)]
    [InlineData(90, 0, 180, 90, 180, 0)]
    [InlineData(0, 90, 0, 0, 90, 0)]
    [InlineData(0, 0, 180, 0, 0, 180)]
    [InlineData(30, 60, 90, 30, 60, 90)]
    [InlineData(-30, -60, -90, 330, 300, 270)]
    [InlineData(300, 45, 120, 300, 45, 120)]
    [InlineData(10, 200, 350, 10, 200, 350)]
    [InlineData(180, 0, 0, 0, 180, 180)]
    [InlineData(89.9, 30, 20, 89.9, 30, 20)]
    [InlineData(270.1, 30, 20, 270.1, 30, 20)]
    [InlineData(400, 725, -370, 40, 5, 350)]
    public void Euler_angles_come_back_as_the_same_rotation_with_each_angle_in_0_to_360(
        float x, float y, float z, float backX, float backY, float backZ)
    {
        var rotation = Transform.RotationFromEuler(V(x, y, z));
        var back = Transform.EulerFromRotation(rotation);
        Approx.SameAngles(V(backX, backY, backZ), back, 0.02f);
        // The upper bound is just under 360, so a full turn must come back as 0 and rounding may
        // not let 360 through.
        Assert.All([back.X, back.Y, back.Z], a => Assert.InRange(a, 0f, 359.9999f));
        // Equal angles are not the whole promise: turning the angles back into a rotation must
        // give the one they came from.
        Approx.SameRotation(rotation, Transform.RotationFromEuler(back));
    }

    /// <summary>
    /// Each row holds the angles, then the forward and the up axis they must give. A positive x
    /// tips forward down, and a positive y turns it from +z towards +x.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Axes => new()
    {
        // Cameras over the table: looking down towards +z, towards −x, and straight down with +z at the bottom.
        { V(45, 0, 0), V(0, -MathF.Sqrt(0.5f), MathF.Sqrt(0.5f)), V(0, MathF.Sqrt(0.5f), MathF.Sqrt(0.5f)) },
        { V(45, 270, 0), V(-MathF.Sqrt(0.5f), -MathF.Sqrt(0.5f), 0), V(-MathF.Sqrt(0.5f), MathF.Sqrt(0.5f), 0) },
        { V(90, 180, 0), V(0, -1, 0), V(0, 0, -1) },
        // Tiles lying face down: forward up, or forward down and turned over.
        { V(270, 0, 0), V(0, 1, 0), V(0, 0, -1) },
        { V(90, 0, 180), V(0, -1, 0), V(0, 0, -1) },
        { V(0, 90, 0), V(1, 0, 0), V(0, 1, 0) },
        { V(0, 0, 90), V(0, 0, 1), V(-1, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Axes))]
    public void Euler_angles_turn_the_axes_the_agreed_way(Vector3 euler, Vector3 forward, Vector3 up)
    {
        using var device = new TestDevice();
        var transform = new GameObject().Transform;
        transform.EulerAngles = euler;
        Approx.Equal(forward, transform.Forward);
        Approx.Equal(up, transform.Up);
        // The order of the cross product fixes the handedness. Without a turn, up (0, 1, 0) times
        // forward (0, 0, 1) gives +x as right.
        Approx.Equal(Vector3.Cross(up, forward), transform.Right);
    }

    /// <summary>
    /// Gives two unparented transforms with unlike positions, turns and scales, so a step left out
    /// of the conversion shows up in the result. The caller must have a device running.
    /// </summary>
    static (Transform Parent, Transform Child) ParentAndChild()
    {
        var parent = new GameObject("parent").Transform;
        parent.Position = V(10, 2, -3);
        parent.EulerAngles = V(20, 90, 10);
        parent.LocalScale = 2;
        var child = new GameObject("child").Transform;
        child.Position = V(1, 0, 5);
        child.EulerAngles = V(45, 270, 0);
        child.LocalScale = 3;
        return (parent, child);
    }

    [Fact]
    public void Parenting_and_unparenting_keep_the_world_pose()
    {
        using var device = new TestDevice();
        var (parent, child) = ParentAndChild();
        // Taken before parenting, as the world pose that both changes of parent must keep.
        var position = child.Position;
        var rotation = child.Rotation;

        child.SetParent(parent);
        Assert.Same(parent, child.Parent);
        Assert.Contains(child, parent.Children);
        Approx.Equal(position, child.Position);
        Approx.SameRotation(rotation, child.Rotation);
        Assert.Equal(3, child.LossyScale, 4);
        // The child keeps its world scale of 3 under a parent scaled 2, so its local scale becomes
        // 3 / 2 = 1.5. Unparenting below turns it back into 3.
        Assert.Equal(1.5f, child.LocalScale, 4);

        child.SetParent(null);
        Assert.Empty(parent.Children);
        Approx.Equal(position, child.Position);
        Approx.SameRotation(rotation, child.Rotation);
        Assert.Equal(3, child.LocalScale, 4);
    }

    [Fact]
    public void A_child_follows_its_parent_and_can_be_parented_keeping_its_local_pose()
    {
        using var device = new TestDevice();
        var (parent, child) = ParentAndChild();
        var localPosition = child.LocalPosition;
        // The local numbers are kept and the world place changes instead, the opposite of the
        // default.
        child.SetParent(parent, keepWorldPose: false);
        Assert.Equal(localPosition, child.LocalPosition);
        // The same local position is now measured in the parent's space, so the parent's own
        // conversion gives the expected place.
        Approx.Equal(parent.TransformPoint(localPosition), child.Position);

        var before = child.Position;
        parent.Position += V(0, 1, 0);
        Approx.Equal(before + V(0, 1, 0), child.Position);
    }

    [Fact]
    public void An_object_cannot_become_its_own_ancestor()
    {
        using var device = new TestDevice();
        var (parent, child) = ParentAndChild();
        child.SetParent(parent);
        // The parent is already above the child, so this link would close a loop that no walk up
        // the tree could leave.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(parent));
        // The refused calls must leave the tree as it was.
        Assert.Null(parent.Parent);
    }

    // A parent at (10, 0, 0) turned a quarter round y and scaled 2; its child sits one unit ahead of it.
    [Theory]
    [InlineData(0, 0, 0, 12, 0, 0)]
    [InlineData(1, 0, 0, 12, 0, -2)]
    [InlineData(0, 1, 0, 12, 2, 0)]
    [InlineData(0, 0, 1, 14, 0, 0)]
    [InlineData(-1, 2, 3, 18, 4, 2)]
    public void TransformPoint_goes_through_the_parents_and_InverseTransformPoint_comes_back(
        float x, float y, float z, float worldX, float worldY, float worldZ)
    {
        using var device = new TestDevice();
        var parent = new GameObject("parent").Transform;
        parent.Position = V(10, 0, 0);
        parent.EulerAngles = V(0, 90, 0);
        parent.LocalScale = 2;
        var child = new GameObject("child").Transform;
        child.SetParent(parent, keepWorldPose: false);
        // For the point (1, 0, 0): the child's offset makes it (1, 0, 1), the scale (2, 0, 2), the
        // quarter turn (2, 0, -2) and the parent's position (12, 0, -2).
        child.LocalPosition = V(0, 0, 1);

        Approx.Equal(V(worldX, worldY, worldZ), child.TransformPoint(V(x, y, z)));
        Approx.Equal(V(x, y, z), child.InverseTransformPoint(V(worldX, worldY, worldZ)));
        // The small offset keeps the vector from being zero in the row (0, 0, 0), where
        // normalizing would give NaN.
        var direction = Vector3.Normalize(V(x, y, z) + V(0.1f, 0.2f, 0.3f));
        Approx.Equal(direction, child.InverseTransformDirection(child.TransformDirection(direction)));
        // Directions are turned but not scaled, so the length stays 1 under a parent scaled 2.
        Assert.Equal(1, child.TransformDirection(direction).Length(), 4);
    }

    [Fact]
    public void LookAt_points_the_forward_axis_at_the_target_with_up_leaning_up()
    {
        using var device = new TestDevice();
        var transform = new GameObject().Transform;
        // From here the origin lies 5 down and 5 ahead, which is a tilt of 45° round x with no
        // other turn.
        transform.Position = V(0, 5, -5);
        transform.LookAt(Vector3.Zero, Vector3.UnitY);
        Approx.SameAngles(V(45, 0, 0), transform.EulerAngles);
        // Guards against a result that looks the right way but is rolled upside down.
        Assert.True(transform.Up.Y > 0);
    }
}

/*
 * Tests casting rays at box colliders: which box is hit, and the distance, point and normal
 * reported. Each test places boxes in a fresh device and casts without stepping a frame, so new,
 * moved and switched off boxes must count at once. Raycast gives the nearest hit and RaycastAll
 * the whole list, and several tests ask both to hold them to the same rules.
 */
using System.Numerics;

namespace MahjongTable.Engine.Tests.Physics;

using Physics = MahjongTable.Engine.Physics;

public class RaycastTests
{
    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// The size is left at its default of 1, so a box at z = 5 shows its front face at z = 4.5. The
    /// distances in the tests build on this half unit.
    /// </summary>
    static BoxCollider Box(string name, Vector3 position, int layer = 0)
    {
        var gameObject = new GameObject(name) { Layer = layer };
        gameObject.Transform.Position = position;
        return gameObject.AddBehaviour<BoxCollider>();
    }

    static readonly Ray AlongZ = new(Vector3.Zero, Vector3.UnitZ);

    [Fact]
    public void The_nearest_box_is_hit_whatever_the_order_they_were_made_in()
    {
        using var device = new TestDevice();
        Box("far", V(0, 0, 15));
        Box("near", V(0, 0, 5));
        Box("middle", V(0, 0, 10));
        // Closest along z but out of the way: it covers x from 2.5 to 3.5, while the ray runs at x
        // = 0.
        Box("aside", V(3, 0, 2));

        // The direction has length 3, yet the distance must be 4.5 in world units and not 1.5 in
        // lengths of the direction.
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, V(0, 0, 3)), out var hit));
        Assert.Equal("near", hit.GameObject.Name);
        Assert.Equal(4.5f, hit.Distance, 4);
        Approx.Equal(V(0, 0, 4.5f), hit.Point);
        Approx.Equal(V(0, 0, -1), hit.Normal);
        // The full list is sorted by distance, not by the order in which the boxes were made.
        Assert.Equal(["near", "middle", "far"], Physics.RaycastAll(AlongZ).Select(h => h.GameObject.Name));
    }

    /// <summary>
    /// A mask has one bit for each layer. Layer 10 is hit by 1 &lt;&lt; 10 and left out by its
    /// complement. The default mask covers layer 31, the top bit of the int, but not the ignore
    /// layer, and a mask of 0 hits nothing.
    /// </summary>
    [Theory]
    [InlineData(0, Physics.DEFAULT_RAYCAST_LAYERS, true)]
    [InlineData(Physics.IGNORE_RAYCAST_LAYER, Physics.DEFAULT_RAYCAST_LAYERS, false)]
    [InlineData(Physics.IGNORE_RAYCAST_LAYER, Physics.ALL_LAYERS, true)]
    [InlineData(Physics.IGNORE_RAYCAST_LAYER, 1 << Physics.IGNORE_RAYCAST_LAYER, true)]
    [InlineData(10, 1 << 10, true)]
    [InlineData(10, ~(1 << 10), false)]
    [InlineData(31, Physics.DEFAULT_RAYCAST_LAYERS, true)]
    [InlineData(0, 0, false)]
    public void A_layer_mask_chooses_which_layers_are_hit(int layer, int mask, bool hits)
    {
        using var device = new TestDevice();
        Box("box", V(0, 0, 5), layer);
        Assert.Equal(hits, Physics.Raycast(AlongZ, out _, layerMask: mask));
        Assert.Equal(hits ? 1 : 0, Physics.RaycastAll(AlongZ, layerMask: mask).Count);
    }

    [Fact]
    public void A_nearer_box_on_the_ignore_raycast_layer_is_passed_over()
    {
        using var device = new TestDevice();
        // A box left out by the mask must not block the ray either, so the one behind it is the
        // nearest hit.
        Box("ignored", V(0, 0, 5), Physics.IGNORE_RAYCAST_LAYER);
        Box("behind", V(0, 0, 10));
        Assert.True(Physics.Raycast(AlongZ, out var hit));
        Assert.Equal("behind", hit.GameObject.Name);
    }

    public enum Off { Disabled, Inactive, Destroyed }

    [Theory]
    [InlineData(Off.Disabled)]
    [InlineData(Off.Inactive)]
    [InlineData(Off.Destroyed)]
    public void A_switched_off_box_is_not_hit(Off how)
    {
        using var device = new TestDevice();
        // In the path of the ray, so only the state set below can explain a miss.
        var box = Box("box", V(0, 0, 5));
        switch (how)
        {
            case Off.Disabled: box.Enabled = false; break;
            case Off.Inactive: box.GameObject.SetActive(false); break;
            case Off.Destroyed: GameObject.Destroy(box.GameObject); break;
        }
        Assert.False(Physics.Raycast(AlongZ, out _));
    }

    // A box of size 1 around (0, 0, 0.5) in its own space, at (1, 2, 3), turned 45° round y and scaled 2:
    // its local z axis points along (1, 0, 1)/√2 and its faces lie 1 from its centre at (1.707, 2, 3.707).
    public static TheoryData<Vector3, Vector3, bool, float, Vector3> TurnedBoxRays => new()
    {
        { V(1.707f, 2, 3.707f) - 10 * Vector3.Normalize(V(1, 0, 1)), V(1, 0, 1), true, 9, -Vector3.Normalize(V(1, 0, 1)) },
        { V(1.707f, 12, 3.707f), V(0, -1, 0), true, 9, V(0, 1, 0) },
        { V(1.707f + 1.3f, 2, -10), V(0, 0, 1), true, float.NaN, V(1, 0, -1) / MathF.Sqrt(2) },
        { V(1.707f + 1.5f, 2, -10), V(0, 0, 1), false, 0, Vector3.Zero },
        { V(1.707f, 3.1f, -10), V(0, 0, 1), false, 0, Vector3.Zero },
    };

    /// <summary>
    /// The third row aims 1.3 beside the centre, the fourth 1.5. Turned by 45°, a box with half
    /// size 1 reaches √2 ≈ 1.414 to the side, so the first hits and the second misses. At y = 3.1
    /// the ray passes above the top face at y = 3.
    /// </summary>
    [Theory]
    [MemberData(nameof(TurnedBoxRays))]
    public void A_turned_scaled_box_is_hit_on_its_own_faces(Vector3 origin, Vector3 direction, bool hits, float distance, Vector3 normal)
    {
        using var device = new TestDevice();
        var box = Box("box", V(1, 2, 3));
        box.Center = V(0, 0, 0.5f);
        box.Transform.EulerAngles = V(0, 45, 0);
        box.Transform.LocalScale = 2;

        Assert.Equal(hits, Physics.Raycast(new Ray(origin, direction), out var hit));
        if (!hits) return;
        // NaN in the table means that no distance is given for that row. The checks below still
        // tie distance and point together.
        if (!float.IsNaN(distance)) Assert.Equal(distance, hit.Distance, 3);
        Approx.Equal(normal, hit.Normal, 1e-3f);
        Assert.Equal(hit.Distance, Vector3.Distance(origin, hit.Point), 3);
        var local = box.Transform.InverseTransformPoint(hit.Point) - box.Center;
        // Back in the box's own space, a point on a face has a largest coordinate of exactly half
        // the size, 0.5, whatever the turn and scale.
        Assert.Equal(0.5f, MathF.Max(MathF.Abs(local.X), MathF.Max(MathF.Abs(local.Y), MathF.Abs(local.Z))), 3);
    }

    [Fact]
    public void A_ray_from_inside_a_box_meets_it_where_it_leaves()
    {
        using var device = new TestDevice();
        var box = Box("box", Vector3.Zero);
        // The box now reaches from -2 to 2, so the ray starts inside it at z = 1 and leaves at z =
        // -2 after 3 units.
        box.Transform.LocalScale = 4;
        Assert.True(Physics.Raycast(new Ray(V(0, 0, 1), V(0, 0, -1)), out var hit));
        Assert.Equal(3, hit.Distance, 4);
        Approx.Equal(V(0, 0, -2), hit.Point);
        // The normal faces against the ray, so here it points into the box and not out of it.
        Approx.Equal(V(0, 0, 1), hit.Normal);
    }

    /// <summary>
    /// The limit is inclusive: the front faces lie at 4.5 and 9.5, and a limit of exactly 4.5 or
    /// 9.5 still counts the box there.
    /// </summary>
    [Theory]
    [InlineData(4.4f, null, 0)]
    [InlineData(4.5f, "near", 1)]
    [InlineData(9.4f, "near", 1)]
    [InlineData(9.5f, "near", 2)]
    [InlineData(float.PositiveInfinity, "near", 2)]
    public void Nothing_beyond_the_max_distance_is_hit(float maxDistance, string? expected, int hitsInAll)
    {
        using var device = new TestDevice();
        Box("near", V(0, 0, 5));
        Box("far", V(0, 0, 10));
        var found = Physics.Raycast(AlongZ, out var hit, maxDistance);
        Assert.Equal(expected, found ? hit.GameObject.Name : null);
        Assert.Equal(hitsInAll, Physics.RaycastAll(AlongZ, maxDistance).Count);
    }

    /// <summary>
    /// The zero vector and one with a NaN in it both count as no direction. The result must be a
    /// plain miss, not an exception.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(float.NaN, 0, 1)]
    public void A_ray_without_a_direction_hits_nothing(float x, float y, float z)
    {
        using var device = new TestDevice();
        Box("box", Vector3.Zero);
        // From inside the box a ray with a real direction would hit, as would one from outside
        // aimed at it, so both starts are tried.
        Assert.False(Physics.Raycast(new Ray(Vector3.Zero, V(x, y, z)), out _));
        Assert.False(Physics.Raycast(new Ray(V(0, 0, -5), V(x, y, z)), out _));
    }
}

/*
 * Finds where a ray meets a box by taking the ray into the object's local space, where the box is
 * aligned with the axes. Each axis narrows the stretch of ray that lies inside the box. One end of
 * what remains goes back to world space as the hit's point, distance and normal.
 */
using System.Numerics;

namespace MahjongTable.Engine;

/// <summary>A box in its object's local space, hit by the slab test in that space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var toWorld = Transform.LocalToWorld;
        if (!Matrix4x4.Invert(toWorld, out var toLocal)) return false;
        var direction = Vector3.Normalize(ray.Direction);
        // A ray without a usable direction (zero or not a number) meets nothing.
        if (!float.IsFinite(direction.X + direction.Y + direction.Z)) return false;
        var origin = Vector3.Transform(ray.Origin, toLocal);
        // Not normalised again: under scale 2 its length is 0.5, so steps along it still count
        // world units.
        var localDirection = Vector3.TransformNormal(direction, toLocal);
        var min = Center - Size / 2;
        var max = Center + Size / 2;
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        var normal = Vector3.Zero;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = localDirection[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[axis] || o > max[axis]) return false;
                continue;
            }
            var t1 = (min[axis] - o) / d;
            var t2 = (max[axis] - o) / d;
            var sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            // The latest entry decides the face: for a unit box at the origin, a ray from z = -5
            // along +z enters at 4.5, exits at 5.5 and gets normal -z.
            if (t1 > enter)
            {
                enter = t1;
                normal = Vector3.Zero;
                normal[axis] = sign;
            }
            exit = MathF.Min(exit, t2);
            if (enter > exit) return false;
        }
        // A negative entry means the ray starts inside, so the exit counts; a negative exit puts
        // the box behind it.
        var localDistance = enter >= 0 ? enter : exit;
        if (localDistance < 0) return false;
        var point = Vector3.Transform(origin + localDirection * localDistance, toWorld);
        var distance = Vector3.Distance(ray.Origin, point);
        if (distance > maxDistance) return false;
        var worldNormal = enter >= 0 ? Vector3.Normalize(Transform.TransformDirection(normal)) : -direction;
        hit = new RaycastHit(point, worldNormal, distance, this);
        return true;
    }
}

using System.Numerics;
using MahjongTable.Desktop.Rendering.Meshes;
using MahjongTable.Engine;

namespace MahjongTable.Desktop.Rendering;

/// <summary>
/// The part of the picture the table's felt surely hides: an upright rectangle inside the felt's four
/// corners as the camera sees them, in shares of the picture from its top left. The room behind the
/// scene need not be looked for there, which spares a software renderer a depth test over most of the
/// window.
/// </summary>
static class FeltCover
{
    /// <summary>Kept clear of the felt's border, whose pixels the felt's triangles may just miss.</summary>
    const float MARGIN_PIXELS = 2;

    /// <summary>None when a corner of the felt is not in front of the camera.</summary>
    public static (Vector2 Min, Vector2 Max)? Of(Camera camera, Renderable table)
    {
        var screen = camera.Device.Screen;
        if (screen.Width <= 0 || screen.Height <= 0) return null;
        var half = table.Size / 2;
        var x = half.X * TableMesh.FELT_FRACTION;
        var z = half.Z * TableMesh.FELT_FRACTION;
        var corners = new Vector2[4];
        Vector3[] local = [new(-x, half.Y, -z), new(x, half.Y, -z), new(x, half.Y, z), new(-x, half.Y, z)];
        for (var i = 0; i < 4; i++)
        {
            var point = camera.WorldToScreenPoint(Vector3.Transform(local[i], table.Transform.LocalToWorld));
            if (!(point.Z > camera.NearClipPlane) || !float.IsFinite(point.X) || !float.IsFinite(point.Y)) return null;
            corners[i] = new Vector2(point.X / screen.Width, 1 - point.Y / screen.Height);
        }
        var margin = new Vector2(MARGIN_PIXELS / screen.Width, MARGIN_PIXELS / screen.Height);
        return Inside(corners, margin);
    }

    /// <summary>
    /// An upright rectangle inside the convex four-sided figure whose corners are given in order round it,
    /// kept the margin inside, clipped to the picture; none when no such rectangle is found.
    /// </summary>
    internal static (Vector2 Min, Vector2 Max)? Inside(IReadOnlyList<Vector2> corners, Vector2 margin)
    {
        // The two farthest up make the top edge of the figure as the camera sees it, the others its bottom.
        var byHeight = corners.OrderBy(c => c.Y).ToArray();
        var (far, near) = ((byHeight[0], byHeight[1]), (byHeight[2], byHeight[3]));
        var min = new Vector2(
            MathF.Max(MathF.Min(far.Item1.X, far.Item2.X), MathF.Min(near.Item1.X, near.Item2.X)),
            MathF.Max(far.Item1.Y, far.Item2.Y)) + margin;
        var max = new Vector2(
            MathF.Min(MathF.Max(far.Item1.X, far.Item2.X), MathF.Max(near.Item1.X, near.Item2.X)),
            MathF.Min(near.Item1.Y, near.Item2.Y)) - margin;
        if (!(min.X < max.X && min.Y < max.Y)) return null;
        // Checked rather than trusted: a figure seen at a slant need not have its edges where assumed.
        Vector2[] rectangle = [min, new(max.X, min.Y), max, new(min.X, max.Y)];
        if (!rectangle.All(point => IsInsideConvex(corners, point))) return null;
        min = Vector2.Max(min, Vector2.Zero);
        max = Vector2.Min(max, Vector2.One);
        return min.X < max.X && min.Y < max.Y ? (min, max) : null;
    }

    /// <summary>On the inner side of every edge, whichever way round the corners go.</summary>
    static bool IsInsideConvex(IReadOnlyList<Vector2> corners, Vector2 point)
    {
        var sign = 0;
        for (var i = 0; i < corners.Count; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Count];
            var cross = (b.X - a.X) * (point.Y - a.Y) - (b.Y - a.Y) * (point.X - a.X);
            var side = Math.Sign(cross);
            if (side == 0) continue;
            if (sign == 0) sign = side;
            else if (side != sign) return false;
        }
        return true;
    }
}

/*
 * Builds a box as six separate quads, each passed its own normal and texture corners, so the
 * shading breaks sharply at the edges; Build centres one on the origin through AddBox.
 */
using System.Numerics;

namespace MahjongTable.Desktop.Rendering.Meshes;

/// <summary>A box of the given size around its centre; every side shows the whole texture.</summary>
public static class BoxMesh
{
    public static MeshData Build(Vector3 size)
    {
        var mesh = new MeshData();
        // Halving puts the origin in the middle: size (2, 4, 6) spans (-1, -2, -3) to (1, 2, 3).
        AddBox(mesh, -size / 2, size / 2);
        return mesh;
    }

    /// <summary>Adds the six sides of the box between two opposite corners.</summary>
    public static void AddBox(MeshData mesh, Vector3 min, Vector3 max)
    {
        // The normals below are fixed, so min must not exceed max on any axis, or sides would face
        // inwards.
        Vector2 uv00 = new(0, 0), uv10 = new(1, 0), uv11 = new(1, 1), uv01 = new(0, 1);
        mesh.AddQuad(new(min.X, max.Y, min.Z), new(max.X, max.Y, min.Z), new(max.X, max.Y, max.Z), new(min.X, max.Y, max.Z), Vector3.UnitY, uv01, uv11, uv10, uv00);
        mesh.AddQuad(new(min.X, min.Y, min.Z), new(max.X, min.Y, min.Z), new(max.X, min.Y, max.Z), new(min.X, min.Y, max.Z), -Vector3.UnitY, uv00, uv10, uv11, uv01);
        // The four upright sides put v = 1 at min.Y, so the texture's v = 0 edge runs along the
        // top.
        mesh.AddQuad(new(min.X, min.Y, min.Z), new(max.X, min.Y, min.Z), new(max.X, max.Y, min.Z), new(min.X, max.Y, min.Z), -Vector3.UnitZ, uv01, uv11, uv10, uv00);
        mesh.AddQuad(new(max.X, min.Y, max.Z), new(min.X, min.Y, max.Z), new(min.X, max.Y, max.Z), new(max.X, max.Y, max.Z), Vector3.UnitZ, uv01, uv11, uv10, uv00);
        mesh.AddQuad(new(max.X, min.Y, min.Z), new(max.X, min.Y, max.Z), new(max.X, max.Y, max.Z), new(max.X, max.Y, min.Z), Vector3.UnitX, uv01, uv11, uv10, uv00);
        mesh.AddQuad(new(min.X, min.Y, max.Z), new(min.X, min.Y, min.Z), new(min.X, max.Y, min.Z), new(min.X, max.Y, max.Z), -Vector3.UnitX, uv01, uv11, uv10, uv00);
    }
}

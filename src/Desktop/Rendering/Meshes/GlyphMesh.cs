using System.Numerics;

namespace MahjongTable.Desktop.Rendering.Meshes;

/// <summary>A flat square in its own x–y plane, facing −z, that shows the object's face rectangle upright.</summary>
public static class GlyphMesh
{
    public static MeshData Build(Vector3 size)
    {
        var mesh = new MeshData();
        var h = size / 2;
        mesh.AddQuad(new(-h.X, h.Y, 0), new(h.X, h.Y, 0), new(h.X, -h.Y, 0), new(-h.X, -h.Y, 0), -Vector3.UnitZ,
            new(0, 0), new(1, 0), new(1, 1), new(0, 1), Surface.Face);
        return mesh;
    }
}

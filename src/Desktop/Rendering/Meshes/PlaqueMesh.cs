using System.Numerics;

namespace MahjongTable.Desktop.Rendering.Meshes;

/// <summary>
/// A low square plaque: its top takes the whole texture as seen from the −z side (the texture's top
/// towards +z), its sides and bottom one plain dark colour.
/// </summary>
public static class PlaqueMesh
{
    static readonly Vector4 SideColour = new(0.30f, 0.10f, 0.08f, 1);

    public static MeshData Build(Vector3 size)
    {
        var mesh = new MeshData();
        var h = size / 2;
        mesh.AddGridQuad(new(-h.X, h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z), Vector3.UnitY,
            new(0, 1), new(1, 1), new(1, 0), new(0, 0), 4, 4);
        mesh.AddPlainQuad(new(-h.X, h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(-h.X, -h.Y, -h.Z), -Vector3.UnitZ, SideColour);
        mesh.AddPlainQuad(new(h.X, h.Y, -h.Z), new(h.X, h.Y, h.Z), new(h.X, -h.Y, h.Z), new(h.X, -h.Y, -h.Z), Vector3.UnitX, SideColour);
        mesh.AddPlainQuad(new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z), new(-h.X, -h.Y, h.Z), new(h.X, -h.Y, h.Z), Vector3.UnitZ, SideColour);
        mesh.AddPlainQuad(new(-h.X, h.Y, h.Z), new(-h.X, h.Y, -h.Z), new(-h.X, -h.Y, -h.Z), new(-h.X, -h.Y, h.Z), -Vector3.UnitX, SideColour);
        mesh.AddPlainQuad(new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, -h.Y, h.Z), new(-h.X, -h.Y, h.Z), -Vector3.UnitY, SideColour);
        return mesh;
    }
}

using System.Numerics;

namespace MahjongTable.Desktop.Rendering.Meshes;

/// <summary>
/// A tile: a box with bevelled edges, its face on top (+y) taking the face rectangle of its atlas, a
/// front layer and a coloured back layer, as a real tile is made. Seen from the front side of the table
/// with the tile standing, the face's top is the tile's −z end and its left the +x side.
/// </summary>
public static class TileMesh
{
    const float BEVEL_SHARE = 0.12f;

    public static MeshData Build(Vector3 size, TileLook look)
    {
        var mesh = new MeshData();
        var h = size / 2;
        var bevel = MathF.Min(MathF.Min(size.X, size.Y), size.Z) * BEVEL_SHARE;
        var seam = -h.Y + size.Y * look.BackShare;
        var faceX = h.X - bevel;
        var faceZ = h.Z - bevel;

        mesh.AddQuad(new(faceX, h.Y, -faceZ), new(-faceX, h.Y, -faceZ), new(-faceX, h.Y, faceZ), new(faceX, h.Y, faceZ),
            Vector3.UnitY, new(0, 0), new(1, 0), new(1, 1), new(0, 1), Surface.Face, look.Front);
        AddBevelRing(mesh, h, bevel, h.Y, h.Y - bevel, look.Front);
        AddSides(mesh, h, h.Y - bevel, seam, look.Front);
        AddSides(mesh, h, seam, -h.Y + bevel, look.Back);
        AddBevelRing(mesh, h, bevel, -h.Y, -h.Y + bevel, look.Back);
        mesh.AddPlainQuad(new(-faceX, -h.Y, -faceZ), new(faceX, -h.Y, -faceZ), new(faceX, -h.Y, faceZ), new(-faceX, -h.Y, faceZ), -Vector3.UnitY, look.Back);
        return mesh;
    }

    /// <summary>The four slanted faces from a flat end (inset by the bevel) to the full-size sides.</summary>
    static void AddBevelRing(MeshData mesh, Vector3 h, float bevel, float endY, float sideY, Vector4 colour)
    {
        var x = h.X - bevel;
        var z = h.Z - bevel;
        var up = MathF.Sign(endY - sideY);
        mesh.AddPlainQuad(new(-x, endY, -z), new(x, endY, -z), new(h.X, sideY, -h.Z), new(-h.X, sideY, -h.Z), new(0, up, -1), colour);
        mesh.AddPlainQuad(new(x, endY, -z), new(x, endY, z), new(h.X, sideY, h.Z), new(h.X, sideY, -h.Z), new(1, up, 0), colour);
        mesh.AddPlainQuad(new(x, endY, z), new(-x, endY, z), new(-h.X, sideY, h.Z), new(h.X, sideY, h.Z), new(0, up, 1), colour);
        mesh.AddPlainQuad(new(-x, endY, z), new(-x, endY, -z), new(-h.X, sideY, -h.Z), new(-h.X, sideY, h.Z), new(-1, up, 0), colour);
    }

    /// <summary>The four upright sides between two heights.</summary>
    static void AddSides(MeshData mesh, Vector3 h, float top, float bottom, Vector4 colour)
    {
        mesh.AddPlainQuad(new(-h.X, top, -h.Z), new(h.X, top, -h.Z), new(h.X, bottom, -h.Z), new(-h.X, bottom, -h.Z), -Vector3.UnitZ, colour);
        mesh.AddPlainQuad(new(h.X, top, -h.Z), new(h.X, top, h.Z), new(h.X, bottom, h.Z), new(h.X, bottom, -h.Z), Vector3.UnitX, colour);
        mesh.AddPlainQuad(new(h.X, top, h.Z), new(-h.X, top, h.Z), new(-h.X, bottom, h.Z), new(h.X, bottom, h.Z), Vector3.UnitZ, colour);
        mesh.AddPlainQuad(new(-h.X, top, h.Z), new(-h.X, top, -h.Z), new(-h.X, bottom, -h.Z), new(-h.X, bottom, h.Z), -Vector3.UnitX, colour);
    }
}

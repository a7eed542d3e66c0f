using System.Numerics;

namespace MahjongTable.Desktop.Rendering.Meshes;

/// <summary>
/// A tile: a box with bevelled edges, its face on top (+y) taking the face rectangle of its atlas, ivory
/// in front and a coloured back, as a real tile is made of two layers. Seen from the front side of the
/// table with the tile standing, the face's top is the tile's −z end and its left the +x side.
/// </summary>
public static class TileMesh
{
    public static readonly Vector4 Ivory = new(0.96f, 0.94f, 0.87f, 1);
    public static readonly Vector4 Back = new(0.08f, 0.42f, 0.34f, 1);

    /// <summary>The share of the thickness, from the back, that is the coloured layer.</summary>
    const float BACK_SHARE = 0.35f;

    const float BEVEL_SHARE = 0.12f;

    public static MeshData Build(Vector3 size)
    {
        var mesh = new MeshData();
        var h = size / 2;
        var bevel = MathF.Min(MathF.Min(size.X, size.Y), size.Z) * BEVEL_SHARE;
        var seam = -h.Y + size.Y * BACK_SHARE;
        var faceX = h.X - bevel;
        var faceZ = h.Z - bevel;

        mesh.AddQuad(new(faceX, h.Y, -faceZ), new(-faceX, h.Y, -faceZ), new(-faceX, h.Y, faceZ), new(faceX, h.Y, faceZ),
            Vector3.UnitY, new(0, 0), new(1, 0), new(1, 1), new(0, 1), Surface.Face, Ivory);
        AddBevelRing(mesh, h, bevel, h.Y, h.Y - bevel, Ivory);
        AddSides(mesh, h, h.Y - bevel, seam, Ivory);
        AddSides(mesh, h, seam, -h.Y + bevel, Back);
        AddBevelRing(mesh, h, bevel, -h.Y, -h.Y + bevel, Back);
        mesh.AddPlainQuad(new(-faceX, -h.Y, -faceZ), new(faceX, -h.Y, -faceZ), new(faceX, -h.Y, faceZ), new(-faceX, -h.Y, faceZ), -Vector3.UnitY, Back);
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

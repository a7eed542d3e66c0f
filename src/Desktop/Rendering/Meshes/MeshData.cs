using System.Numerics;

namespace MahjongTable.Desktop.Rendering.Meshes;

/// <summary>
/// A mesh in the engine's own (left-handed) local space: triangles whose vertex order turns so that
/// (b − a) × (c − a) points out of the solid. A vertex marked as face takes its texture coordinates
/// inside the face rectangle of the object that draws it.
/// </summary>
public sealed class MeshData
{
    public List<Vector3> Positions { get; } = new();
    public List<Vector3> Normals { get; } = new();
    public List<Vector2> TexCoords { get; } = new();
    public List<bool> IsFace { get; } = new();
    public List<int> Indices { get; } = new();

    public int VertexCount => Positions.Count;
    public int TriangleCount => Indices.Count / 3;

    /// <summary>
    /// Adds a flat four-cornered face with its outward normal; the corners go round the face and are put
    /// in the turning order that faces out, whichever way they were given.
    /// </summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward,
        Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD, bool isFace = false)
    {
        var normal = Vector3.Normalize(outward);
        var first = Positions.Count;
        Add(a, normal, uvA, isFace);
        Add(b, normal, uvB, isFace);
        Add(c, normal, uvC, isFace);
        Add(d, normal, uvD, isFace);
        var facesOut = Vector3.Dot(Vector3.Cross(b - a, c - a), normal) >= 0;
        if (facesOut) Indices.AddRange(new[] { first, first + 1, first + 2, first, first + 2, first + 3 });
        else Indices.AddRange(new[] { first, first + 2, first + 1, first, first + 3, first + 2 });
    }

    void Add(Vector3 position, Vector3 normal, Vector2 uv, bool isFace)
    {
        Positions.Add(position);
        Normals.Add(normal);
        TexCoords.Add(uv);
        IsFace.Add(isFace);
    }
}

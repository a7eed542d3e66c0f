using System.Numerics;

namespace MahjongTable.Desktop.Rendering.Meshes;

/// <summary>How a vertex takes its colour from the object's texture.</summary>
public enum Surface
{
    /// <summary>At its own texture coordinates.</summary>
    Textured,

    /// <summary>Inside the face rectangle of the object that draws it (a tile's face in its atlas).</summary>
    Face,

    /// <summary>Not at all: only its own colour and the object's tint.</summary>
    Plain,
}

/// <summary>
/// A mesh in the engine's own (left-handed) local space: triangles whose vertex order turns so that
/// (b − a) × (c − a) points out of the solid, each vertex with a colour and a way of taking the texture.
/// </summary>
public sealed class MeshData
{
    public List<Vector3> Positions { get; } = new();
    public List<Vector3> Normals { get; } = new();
    public List<Vector2> TexCoords { get; } = new();
    public List<Vector4> Colours { get; } = new();
    public List<Surface> Surfaces { get; } = new();
    public List<int> Indices { get; } = new();

    public int VertexCount => Positions.Count;
    public int TriangleCount => Indices.Count / 3;

    /// <summary>
    /// Adds a flat four-cornered face with its outward normal; the corners go round the face and are put
    /// in the turning order that faces out, whichever way they were given.
    /// </summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward,
        Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD, Surface surface = Surface.Textured, Vector4? colour = null)
    {
        var normal = Vector3.Normalize(outward);
        var tint = colour ?? Vector4.One;
        var first = Positions.Count;
        Add(a, normal, uvA, surface, tint);
        Add(b, normal, uvB, surface, tint);
        Add(c, normal, uvC, surface, tint);
        Add(d, normal, uvD, surface, tint);
        var facesOut = Vector3.Dot(Vector3.Cross(b - a, c - a), normal) >= 0;
        if (facesOut) Indices.AddRange(new[] { first, first + 1, first + 2, first, first + 2, first + 3 });
        else Indices.AddRange(new[] { first, first + 2, first + 1, first, first + 3, first + 2 });
    }

    /// <summary>
    /// Adds a flat four-cornered face cut into a grid of columns (from a towards b) and rows (from a
    /// towards d), so that light worked out at the corners follows the face closely enough.
    /// </summary>
    public void AddGridQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward,
        Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD, int columns, int rows)
    {
        Vector3 At(int column, int row) => Blend(a, b, c, d, column / (float)columns, row / (float)rows);
        Vector2 UvAt(int column, int row) => Blend(uvA, uvB, uvC, uvD, column / (float)columns, row / (float)rows);
        for (var row = 0; row < rows; row++)
            for (var column = 0; column < columns; column++)
                AddQuad(At(column, row), At(column + 1, row), At(column + 1, row + 1), At(column, row + 1), outward,
                    UvAt(column, row), UvAt(column + 1, row), UvAt(column + 1, row + 1), UvAt(column, row + 1));
    }

    static Vector3 Blend(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float along, float across) =>
        Vector3.Lerp(Vector3.Lerp(a, b, along), Vector3.Lerp(d, c, along), across);

    static Vector2 Blend(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float along, float across) =>
        Vector2.Lerp(Vector2.Lerp(a, b, along), Vector2.Lerp(d, c, along), across);

    /// <summary>Adds an untextured flat face of one colour.</summary>
    public void AddPlainQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Vector4 colour) =>
        AddQuad(a, b, c, d, outward, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, Surface.Plain, colour);

    void Add(Vector3 position, Vector3 normal, Vector2 uv, Surface surface, Vector4 colour)
    {
        Positions.Add(position);
        Normals.Add(normal);
        TexCoords.Add(uv);
        Surfaces.Add(surface);
        Colours.Add(colour);
    }
}

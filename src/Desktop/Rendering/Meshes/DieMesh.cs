using System.Numerics;

namespace MahjongTable.Desktop.Rendering.Meshes;

/// <summary>
/// A die: a cube with rounded edges and corners, each side taking its cell of the dice texture (six cells
/// in a row, one to six). One lies on +y and six on −y, two and five on +z and −z, three and four on +x
/// and −x, so opposite sides add up to seven.
/// </summary>
public static class DieMesh
{
    /// <summary>Share of the half size that the rounding takes off every edge.</summary>
    const float ROUNDING = 0.22f;

    /// <summary>Grid cells across each side; the rounding needs a few of them to look round.</summary>
    const int CELLS = 10;

    const int FACES_IN_TEXTURE = 6;

    /// <summary>Each side: its outward axis, the axes of the texture's right and down, and the number it shows.</summary>
    static readonly (Vector3 Out, Vector3 Right, Vector3 Down, int Number)[] Sides =
    {
        (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, 1),
        (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, 6),
        (Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitY, 2),
        (-Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitY, 5),
        (Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitY, 3),
        (-Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitY, 4),
    };

    public static MeshData Build(Vector3 size)
    {
        var mesh = new MeshData();
        var half = size / 2;
        foreach (var side in Sides)
            AddSide(mesh, side.Out, side.Right, side.Down, side.Number, half);
        return mesh;
    }

    static void AddSide(MeshData mesh, Vector3 outward, Vector3 right, Vector3 down, int number, Vector3 half)
    {
        var first = mesh.VertexCount;
        for (var row = 0; row <= CELLS; row++)
            for (var column = 0; column <= CELLS; column++)
            {
                var u = column / (float)CELLS;
                var v = row / (float)CELLS;
                var onCube = outward + right * (2 * u - 1) + down * (2 * v - 1);
                var (position, normal) = Rounded(onCube);
                mesh.Positions.Add(position * half);
                mesh.Normals.Add(Vector3.Normalize(normal / half));
                mesh.TexCoords.Add(new Vector2((number - 1 + u) / FACES_IN_TEXTURE, v));
                mesh.Colours.Add(Vector4.One);
                mesh.Surfaces.Add(Surface.Textured);
            }
        for (var row = 0; row < CELLS; row++)
            for (var column = 0; column < CELLS; column++)
            {
                var a = first + row * (CELLS + 1) + column;
                var b = a + 1;
                var d = a + CELLS + 1;
                var c = d + 1;
                AddOutwardTriangle(mesh, a, b, c);
                AddOutwardTriangle(mesh, a, c, d);
            }
    }

    /// <summary>A point of the unit cube pulled onto the rounded cube, with the normal there.</summary>
    static (Vector3 Position, Vector3 Normal) Rounded(Vector3 onCube)
    {
        var core = Vector3.Clamp(onCube, new Vector3(-(1 - ROUNDING)), new Vector3(1 - ROUNDING));
        var normal = Vector3.Normalize(onCube - core);
        return (core + normal * ROUNDING, normal);
    }

    static void AddOutwardTriangle(MeshData mesh, int a, int b, int c)
    {
        var pa = mesh.Positions[a];
        var facesOut = Vector3.Dot(Vector3.Cross(mesh.Positions[b] - pa, mesh.Positions[c] - pa), pa) >= 0;
        if (facesOut) mesh.Indices.AddRange(new[] { a, b, c });
        else mesh.Indices.AddRange(new[] { a, c, b });
    }
}

using System.Numerics;

namespace MahjongTable.Desktop.Rendering.Meshes;

/// <summary>
/// The table: a felt square framed by a wooden edge that lies flush with it (name plates and counters lie
/// on that edge), with a bevelled outer border and wooden sides, over a cabinet set back a little under
/// the top. The felt takes the left half of the table texture, the wood its right half: the top of the
/// edge in its upper half, bevel and sides below.
/// </summary>
public static class TableMesh
{
    /// <summary>Where the edge band starts, as a fraction of the half size (0.365 of 0.4).</summary>
    public const float FELT_FRACTION = 0.9125f;

    /// <summary>How far the cabinet reaches below the top, in table sizes, and how far it is set back.</summary>
    const float CABINET_DEPTH = 0.09f;
    const float CABINET_INSET = 0.015f;

    /// <summary>Grid cells across the felt and along each edge, so the highlights keep their shape.</summary>
    const int GRID_CELLS = 16;

    // The felt and the wood keep clear of the texture's middle, so smoothing never mixes the two.
    const float FELT_U_MIN = 0.005f;
    const float FELT_U_MAX = 0.495f;

    public static MeshData Build(Vector3 size)
    {
        var mesh = new MeshData();
        var half = size / 2;
        var feltX = half.X * FELT_FRACTION;
        var feltZ = half.Z * FELT_FRACTION;
        var bevel = MathF.Min(half.Y * 0.6f, (1 - FELT_FRACTION) * MathF.Min(half.X, half.Z) * 0.3f);

        mesh.AddGridQuad(new(-feltX, half.Y, -feltZ), new(feltX, half.Y, -feltZ), new(feltX, half.Y, feltZ), new(-feltX, half.Y, feltZ),
            Vector3.UnitY, new(FELT_U_MIN, 1), new(FELT_U_MAX, 1), new(FELT_U_MAX, 0), new(FELT_U_MIN, 0), GRID_CELLS, GRID_CELLS);

        AddEdge(mesh, -Vector3.UnitZ, Vector3.UnitX, half.Z, half.X, feltZ, feltX, half.Y, bevel);
        AddEdge(mesh, Vector3.UnitX, Vector3.UnitZ, half.X, half.Z, feltX, feltZ, half.Y, bevel);
        AddEdge(mesh, Vector3.UnitZ, -Vector3.UnitX, half.Z, half.X, feltZ, feltX, half.Y, bevel);
        AddEdge(mesh, -Vector3.UnitX, -Vector3.UnitZ, half.X, half.Z, feltX, feltZ, half.Y, bevel);

        mesh.AddQuad(new(-half.X, -half.Y, -half.Z), new(half.X, -half.Y, -half.Z), new(half.X, -half.Y, half.Z), new(-half.X, -half.Y, half.Z),
            -Vector3.UnitY, new(0.51f, 0.6f), new(0.99f, 0.6f), new(0.99f, 1), new(0.51f, 1));
        AddCabinet(mesh, half, MathF.Max(size.X, size.Z));
        return mesh;
    }

    /// <summary>The cabinet's four sides under the top; its bottom is never seen.</summary>
    static void AddCabinet(MeshData mesh, Vector3 half, float tableSize)
    {
        var x = half.X - CABINET_INSET * tableSize;
        var z = half.Z - CABINET_INSET * tableSize;
        var top = -half.Y;
        var bottom = top - CABINET_DEPTH * tableSize;
        Vector2 uvTop = new(0.51f, 0.62f), uvTopEnd = new(0.99f, 0.62f), uvBottomEnd = new(0.99f, 1), uvBottom = new(0.51f, 1);
        mesh.AddQuad(new(-x, top, -z), new(x, top, -z), new(x, bottom, -z), new(-x, bottom, -z), -Vector3.UnitZ, uvTop, uvTopEnd, uvBottomEnd, uvBottom);
        mesh.AddQuad(new(x, top, -z), new(x, top, z), new(x, bottom, z), new(x, bottom, -z), Vector3.UnitX, uvTop, uvTopEnd, uvBottomEnd, uvBottom);
        mesh.AddQuad(new(x, top, z), new(-x, top, z), new(-x, bottom, z), new(x, bottom, z), Vector3.UnitZ, uvTop, uvTopEnd, uvBottomEnd, uvBottom);
        mesh.AddQuad(new(-x, top, z), new(-x, top, -z), new(-x, bottom, -z), new(-x, bottom, z), -Vector3.UnitX, uvTop, uvTopEnd, uvBottomEnd, uvBottom);
    }

    /// <summary>
    /// One side's edge: the flat band from the felt to the bevel, the bevel and the side face. Its corners
    /// are mitred, so the four sides meet along the diagonals.
    /// </summary>
    static void AddEdge(MeshData mesh, Vector3 outward, Vector3 along, float halfOut, float halfAlong,
        float feltOut, float feltAlong, float top, float bevel)
    {
        Vector3 At(float a, float o, float y) => along * a + outward * o + Vector3.UnitY * y;
        float U(float a) => 0.75f + a / halfAlong * 0.245f;

        var bandOut = halfOut - bevel;
        var bandAlong = halfAlong - bevel;
        mesh.AddGridQuad(At(-feltAlong, feltOut, top), At(feltAlong, feltOut, top), At(bandAlong, bandOut, top), At(-bandAlong, bandOut, top),
            Vector3.UnitY, new(U(-feltAlong), 0), new(U(feltAlong), 0), new(U(bandAlong), 0.5f), new(U(-bandAlong), 0.5f), GRID_CELLS, 1);
        mesh.AddGridQuad(At(-bandAlong, bandOut, top), At(bandAlong, bandOut, top), At(halfAlong, halfOut, top - bevel), At(-halfAlong, halfOut, top - bevel),
            outward + Vector3.UnitY, new(U(-bandAlong), 0.5f), new(U(bandAlong), 0.5f), new(U(halfAlong), 0.6f), new(U(-halfAlong), 0.6f), GRID_CELLS, 1);
        mesh.AddGridQuad(At(-halfAlong, halfOut, top - bevel), At(halfAlong, halfOut, top - bevel), At(halfAlong, halfOut, -top), At(-halfAlong, halfOut, -top),
            outward, new(U(-halfAlong), 0.6f), new(U(halfAlong), 0.6f), new(U(halfAlong), 1), new(U(-halfAlong), 1), GRID_CELLS, 1);
    }
}

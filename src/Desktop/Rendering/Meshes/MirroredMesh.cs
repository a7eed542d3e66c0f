using System.Numerics;

namespace MahjongTable.Desktop.Rendering.Meshes;

/// <summary>
/// A mesh as flat arrays in renderer space: z mirrored, and each triangle's turning order reversed so
/// that its front still faces out after the mirror.
/// </summary>
public sealed class MirroredMesh
{
    public float[] Vertices { get; }
    public float[] Normals { get; }
    public float[] TexCoords { get; }

    /// <summary>Second texture coordinate: x is 1 where the face rectangle applies, y is 1 where no texture does.</summary>
    public float[] TexCoords2 { get; }

    /// <summary>Vertex colours, four bytes each.</summary>
    public byte[] Colours { get; }

    public ushort[] Indices { get; }

    public int VertexCount => Vertices.Length / 3;
    public int TriangleCount => Indices.Length / 3;

    public MirroredMesh(MeshData mesh)
    {
        if (mesh.VertexCount > ushort.MaxValue + 1)
            throw new ArgumentException($"a mesh holds at most {ushort.MaxValue + 1} vertices", nameof(mesh));
        var count = mesh.VertexCount;
        Vertices = new float[count * 3];
        Normals = new float[count * 3];
        TexCoords = new float[count * 2];
        TexCoords2 = new float[count * 2];
        Colours = new byte[count * 4];
        for (var i = 0; i < count; i++)
        {
            Put(Vertices, i, WorldMirror.Point(mesh.Positions[i]));
            Put(Normals, i, WorldMirror.Direction(mesh.Normals[i]));
            TexCoords[i * 2] = mesh.TexCoords[i].X;
            TexCoords[i * 2 + 1] = mesh.TexCoords[i].Y;
            TexCoords2[i * 2] = mesh.Surfaces[i] == Surface.Face ? 1 : 0;
            TexCoords2[i * 2 + 1] = mesh.Surfaces[i] == Surface.Plain ? 1 : 0;
            ColourBytes.Write(Colours, i * 4, mesh.Colours[i]);
        }
        Indices = new ushort[mesh.Indices.Count];
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            Indices[t * 3] = (ushort)mesh.Indices[t * 3];
            Indices[t * 3 + 1] = (ushort)mesh.Indices[t * 3 + 2];
            Indices[t * 3 + 2] = (ushort)mesh.Indices[t * 3 + 1];
        }
    }

    public Vector3 Vertex(int index) => new(Vertices[index * 3], Vertices[index * 3 + 1], Vertices[index * 3 + 2]);

    public Vector3 Normal(int index) => new(Normals[index * 3], Normals[index * 3 + 1], Normals[index * 3 + 2]);

    static void Put(float[] array, int index, Vector3 value)
    {
        array[index * 3] = value.X;
        array[index * 3 + 1] = value.Y;
        array[index * 3 + 2] = value.Z;
    }
}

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

    /// <summary>Second texture coordinate: x is 1 on the face quad that takes the object's face rectangle.</summary>
    public float[] TexCoords2 { get; }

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
        for (var i = 0; i < count; i++)
        {
            Put(Vertices, i, WorldMirror.Point(mesh.Positions[i]));
            Put(Normals, i, WorldMirror.Direction(mesh.Normals[i]));
            TexCoords[i * 2] = mesh.TexCoords[i].X;
            TexCoords[i * 2 + 1] = mesh.TexCoords[i].Y;
            TexCoords2[i * 2] = mesh.IsFace[i] ? 1 : 0;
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

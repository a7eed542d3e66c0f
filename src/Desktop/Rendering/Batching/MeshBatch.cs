using System.Numerics;
using MahjongTable.Desktop.Rendering.Meshes;

namespace MahjongTable.Desktop.Rendering.Batching;

/// <summary>
/// Many placed copies of meshes gathered into one set of vertex arrays in renderer space, so that they
/// are drawn in one go with no model matrix, no tint and no face rectangle of their own: each copy's
/// vertices are placed on the processor, its face coordinates taken inside its face rectangle and its
/// tint multiplied into its vertex colours. Given the eye's place, a copy leaves out the triangles that
/// face away from it, and the vertices only they use: the renderer would shade those vertices only to
/// find the triangles hidden, and on a software renderer the vertices of a table of tiles cost about as
/// much as their pixels. Holds at most as many vertices as 16-bit indices reach.
/// </summary>
public sealed class MeshBatch
{
    public const int MAX_VERTICES = ushort.MaxValue + 1;

    float[] _vertices = [];
    float[] _normals = [];
    float[] _texCoords = [];
    float[] _texCoords2 = [];
    byte[] _colours = [];
    ushort[] _indices = [];

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public int TriangleCount => IndexCount / 3;

    public ReadOnlySpan<float> Vertices => _vertices.AsSpan(0, VertexCount * 3);
    public ReadOnlySpan<float> Normals => _normals.AsSpan(0, VertexCount * 3);
    public ReadOnlySpan<float> TexCoords => _texCoords.AsSpan(0, VertexCount * 2);

    /// <summary>Second texture coordinate as the shader reads it: x always 0 (faces are already placed), y 1 where no texture applies.</summary>
    public ReadOnlySpan<float> TexCoords2 => _texCoords2.AsSpan(0, VertexCount * 2);

    public ReadOnlySpan<byte> Colours => _colours.AsSpan(0, VertexCount * 4);
    public ReadOnlySpan<ushort> Indices => _indices.AsSpan(0, IndexCount);

    /// <summary>Empties the batch and keeps its arrays for the next frame.</summary>
    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    public bool HasRoomFor(MirroredMesh mesh) => VertexCount + mesh.VertexCount <= MAX_VERTICES;

    /// <summary>Adds one copy of a mesh, placed by its renderer-space placement (row vectors, see <see cref="WorldMirror.Placement"/>).</summary>
    /// <param name="eye">Where the eye is in renderer space, to leave out what faces away from it; none keeps every triangle.</param>
    public void Add(MirroredMesh mesh, Matrix4x4 placement, Vector4 faceRect, Vector4 tint, Vector3? eye = null)
    {
        if (!HasRoomFor(mesh)) throw new InvalidOperationException("the batch is full");
        var first = VertexCount;
        Reserve(first + mesh.VertexCount, IndexCount + mesh.Indices.Length);
        // Placements only rotate, scale evenly and move, so a face turns towards the eye in the mesh's own
        // space exactly when it does in the renderer's.
        var localEye = eye is { } seen && Matrix4x4.Invert(placement, out var inverse) ? Vector3.Transform(seen, inverse) : (Vector3?)null;
        var indices = mesh.Indices;
        Span<bool> kept = indices.Length <= 3 * 256 ? stackalloc bool[indices.Length / 3] : new bool[indices.Length / 3];
        // Where each vertex of the mesh goes in the batch, or -1 when no triangle kept uses it.
        Span<int> placed = mesh.VertexCount <= 256 ? stackalloc int[mesh.VertexCount] : new int[mesh.VertexCount];
        placed.Fill(-1);
        for (var t = 0; t < kept.Length; t++)
        {
            kept[t] = localEye is not { } local || Faces(mesh, t * 3, local);
            if (!kept[t]) continue;
            for (var corner = 0; corner < 3; corner++)
                placed[indices[t * 3 + corner]] = int.MaxValue;
        }
        // The vertices kept keep the mesh's order.
        for (var i = 0; i < placed.Length; i++)
            if (placed[i] == int.MaxValue) placed[i] = VertexCount++;
        for (var t = 0; t < kept.Length; t++)
            if (kept[t])
                for (var corner = 0; corner < 3; corner++)
                    _indices[IndexCount++] = (ushort)placed[indices[t * 3 + corner]];
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            if (placed[i] < 0) continue;
            var v = placed[i];
            Put(_vertices, v, Vector3.Transform(mesh.Vertex(i), placement));
            // Placements only rotate and scale evenly, so the upper 3×3 carries normals as well.
            Put(_normals, v, Vector3.Normalize(Vector3.TransformNormal(mesh.Normal(i), placement)));
            var u = mesh.TexCoords[i * 2];
            var w = mesh.TexCoords[i * 2 + 1];
            var onFace = mesh.TexCoords2[i * 2] > 0.5f;
            _texCoords[v * 2] = onFace ? faceRect.X + u * faceRect.Z : u;
            _texCoords[v * 2 + 1] = onFace ? faceRect.Y + w * faceRect.W : w;
            _texCoords2[v * 2] = 0;
            _texCoords2[v * 2 + 1] = mesh.TexCoords2[i * 2 + 1];
            for (var c = 0; c < 4; c++)
                _colours[v * 4 + c] = ColourBytes.From(mesh.Colours[i * 4 + c] / 255f * tint[c]);
        }
    }

    /// <summary>Whether the triangle from this index turns its front, the side its corners go round anticlockwise, to the eye.</summary>
    static bool Faces(MirroredMesh mesh, int triangle, Vector3 eye)
    {
        var a = mesh.Vertex(mesh.Indices[triangle]);
        var front = Vector3.Cross(mesh.Vertex(mesh.Indices[triangle + 1]) - a, mesh.Vertex(mesh.Indices[triangle + 2]) - a);
        return Vector3.Dot(front, eye - a) > 0;
    }

    void Reserve(int vertices, int indices)
    {
        if (vertices * 3 > _vertices.Length)
        {
            var capacity = Math.Min(MAX_VERTICES, Math.Max(vertices, _vertices.Length / 3 * 2));
            Array.Resize(ref _vertices, capacity * 3);
            Array.Resize(ref _normals, capacity * 3);
            Array.Resize(ref _texCoords, capacity * 2);
            Array.Resize(ref _texCoords2, capacity * 2);
            Array.Resize(ref _colours, capacity * 4);
        }
        if (indices > _indices.Length)
            Array.Resize(ref _indices, Math.Max(indices, _indices.Length * 2));
    }

    static void Put(float[] array, int index, Vector3 value)
    {
        array[index * 3] = value.X;
        array[index * 3 + 1] = value.Y;
        array[index * 3 + 2] = value.Z;
    }
}

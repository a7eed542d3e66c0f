using System.Numerics;
using Raylib_cs;

namespace MahjongTable.Desktop.Rendering.Batching;

/// <summary>
/// A mesh on the graphics card whose contents are replaced each frame from a <see cref="MeshBatch"/>.
/// Its buffers grow (by doubling) when a batch no longer fits and are never shrunk; unloads once.
/// </summary>
sealed unsafe class DynamicMesh : IDisposable
{
    const int MIN_VERTICES = 1024;

    Mesh _mesh;
    int _vertexCapacity;
    int _indexCapacity;
    int _vertexCount;
    int _triangleCount;
    bool _disposed;

    /// <summary>Uploads the batch's contents, growing the buffers first if they are too small.</summary>
    public void Upload(MeshBatch batch)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (batch.VertexCount > _vertexCapacity || batch.IndexCount > _indexCapacity)
            Grow(batch.VertexCount, batch.IndexCount);
        _vertexCount = batch.VertexCount;
        _triangleCount = batch.TriangleCount;
        if (_vertexCount == 0) return;
        Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexVertices, batch.Vertices, 0);
        Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexNormals, batch.Normals, 0);
        Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexTexCoords, batch.TexCoords, 0);
        Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexTexCoords2, batch.TexCoords2, 0);
        Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexColors, batch.Colours, 0);
        Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexIndices, batch.Indices, 0);
    }

    /// <summary>Draws what was last uploaded, where it lies: its vertices are already in renderer space.</summary>
    public void Draw(LitMaterial material, Texture2D texture)
    {
        if (_triangleCount == 0) return;
        var used = _mesh;
        used.VertexCount = _vertexCount;
        used.TriangleCount = _triangleCount;
        material.Draw(used, texture, Vector4.One, LitMaterial.WholeTexture, Matrix4x4.Identity);
    }

    void Grow(int vertices, int indices)
    {
        var vertexCapacity = (int)Math.Min(MeshBatch.MAX_VERTICES, BitOperations.RoundUpToPowerOf2((uint)Math.Max(vertices, MIN_VERTICES)));
        // Meshes made of quads have half as many triangles as vertices.
        var triangleCapacity = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max((indices + 2) / 3, vertexCapacity / 2));
        var indexCapacity = triangleCapacity * 3;
        Release();
        // The renderer frees these arrays itself when the mesh is unloaded, so they come from its allocator
        // (zeroed, so the first upload sends no stray memory).
        _mesh = new Mesh(vertexCapacity, triangleCapacity)
        {
            Vertices = (float*)Raylib.MemAlloc((uint)(vertexCapacity * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(vertexCapacity * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(vertexCapacity * 2 * sizeof(float))),
            TexCoords2 = (float*)Raylib.MemAlloc((uint)(vertexCapacity * 2 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(vertexCapacity * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(indexCapacity * sizeof(ushort))),
        };
        Raylib.UploadMesh(ref _mesh, true);
        _vertexCapacity = vertexCapacity;
        _indexCapacity = indexCapacity;
    }

    void Release()
    {
        if (_vertexCapacity == 0) return;
        Raylib.UnloadMesh(_mesh);
        _mesh = default;
        _vertexCapacity = 0;
        _indexCapacity = 0;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Release();
    }
}

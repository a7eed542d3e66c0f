using Raylib_cs;

namespace MahjongTable.Desktop.Rendering.Meshes;

/// <summary>One mesh uploaded to the graphics card; unloads it (and its copy in native memory) once.</summary>
sealed unsafe class GpuMesh : IDisposable
{
    Mesh _mesh;
    bool _disposed;

    public GpuMesh(MirroredMesh data)
    {
        Data = data;
        _mesh = new Mesh(data.VertexCount, data.TriangleCount);
        // The renderer frees these arrays itself when the mesh is unloaded, so they come from its allocator.
        _mesh.Vertices = (float*)Copy(data.Vertices);
        _mesh.Normals = (float*)Copy(data.Normals);
        _mesh.TexCoords = (float*)Copy(data.TexCoords);
        _mesh.TexCoords2 = (float*)Copy(data.TexCoords2);
        _mesh.Colors = (byte*)Copy(data.Colours);
        _mesh.Indices = (ushort*)Copy(data.Indices);
        Raylib.UploadMesh(ref _mesh, false);
    }

    /// <summary>What was uploaded, for batches that place copies of it on the processor.</summary>
    public MirroredMesh Data { get; }

    public Mesh Mesh => _disposed ? throw new ObjectDisposedException(nameof(GpuMesh)) : _mesh;

    static void* Copy<T>(T[] source) where T : unmanaged
    {
        var bytes = (uint)(source.Length * sizeof(T));
        var target = Raylib.MemAlloc(bytes);
        fixed (T* from = source)
            Buffer.MemoryCopy(from, target, bytes, bytes);
        return target;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.UnloadMesh(_mesh);
        _mesh = default;
    }
}

using System.Numerics;
using MahjongTable.Desktop.Assets;
using MahjongTable.Engine;

namespace MahjongTable.Desktop.Rendering.Meshes;

/// <summary>
/// The meshes objects ask for by kind and size, built and uploaded on first use and shared by every
/// object of the same kind and size.
/// </summary>
sealed class MeshLibrary : IDisposable
{
    readonly Dictionary<(MeshKind Kind, Vector3 Size), GpuMesh> _meshes = new();
    readonly Lazy<TileLook> _tileLook = new(() => TileLook.Read(AssetFolder.Find("textures", "tile-atlas", ".json")));

    public GpuMesh Get(MeshKind kind, Vector3 size)
    {
        if (!_meshes.TryGetValue((kind, size), out var mesh))
        {
            mesh = new GpuMesh(new MirroredMesh(Build(kind, size)));
            _meshes[(kind, size)] = mesh;
        }
        return mesh;
    }

    MeshData Build(MeshKind kind, Vector3 size) => kind switch
    {
        MeshKind.Table => TableMesh.Build(size),
        MeshKind.Tile => TileMesh.Build(size, _tileLook.Value),
        _ => BoxMesh.Build(size),
    };

    public void Dispose()
    {
        foreach (var mesh in _meshes.Values)
            mesh.Dispose();
        _meshes.Clear();
    }
}

using System.Numerics;
using MahjongTable.Desktop.Assets;
using MahjongTable.Engine;
using MahjongTable.Game.Accessories;

namespace MahjongTable.Desktop.Rendering.Meshes;

/// <summary>
/// The meshes objects ask for by kind and size (and a tile by the colour of its back), built and uploaded
/// on first use and shared by every object that asks for the same.
/// </summary>
sealed class MeshLibrary : IDisposable
{
    readonly Dictionary<(MeshKind Kind, Vector3 Size, Vector4 TileBack), GpuMesh> _meshes = new();
    readonly Lazy<TileLook> _tileLook = new(() => TileLook.Read(AssetFolder.Find("textures", "tile-atlas", ".json")));

    /// <summary>The mesh of the kind and size; the back colour counts for tiles only.</summary>
    public GpuMesh Get(MeshKind kind, Vector3 size, Vector4 tileBack)
    {
        var key = (kind, size, kind == MeshKind.Tile ? tileBack : Vector4.Zero);
        if (!_meshes.TryGetValue(key, out var mesh))
        {
            mesh = new GpuMesh(new MirroredMesh(Build(kind, size, tileBack)));
            _meshes[key] = mesh;
        }
        return mesh;
    }

    MeshData Build(MeshKind kind, Vector3 size, Vector4 tileBack) => kind switch
    {
        MeshKind.Table => TableMesh.Build(size),
        MeshKind.Tile => TileMesh.Build(size, _tileLook.Value with { Back = tileBack }),
        MeshKind.Die => DieMesh.Build(size),
        MeshKind.Plaque => PlaqueMesh.Build(size),
        MeshKind.Glyph => GlyphMesh.Build(size),
        _ => BoxMesh.Build(size),
    };

    public void Dispose()
    {
        foreach (var mesh in _meshes.Values)
            mesh.Dispose();
        _meshes.Clear();
    }
}

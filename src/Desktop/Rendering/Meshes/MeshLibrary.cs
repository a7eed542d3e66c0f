using System.Numerics;
using MahjongTable.Desktop.Assets;
using MahjongTable.Engine;
using MahjongTable.Game.Accessories;

namespace MahjongTable.Desktop.Rendering.Meshes;

/// <summary>
/// The meshes objects ask for by kind and size, built and uploaded on first use and shared by every
/// object of the same kind and size. An unknown kind is reported once and drawn as a box.
/// </summary>
sealed class MeshLibrary : IDisposable
{
    readonly Log _log;
    readonly Dictionary<(string Kind, Vector3 Size), GpuMesh> _meshes = new();
    readonly HashSet<string> _unknownKinds = new();
    readonly Lazy<TileLook> _tileLook = new(() => TileLook.Read(AssetFolder.Find("textures", "tile-atlas", ".json")));

    public MeshLibrary(Log log) => _log = log;

    public GpuMesh Get(string kind, Vector3 size)
    {
        if (!_meshes.TryGetValue((kind, size), out var mesh))
        {
            mesh = new GpuMesh(new MirroredMesh(Build(kind, size)));
            _meshes[(kind, size)] = mesh;
        }
        return mesh;
    }

    MeshData Build(string kind, Vector3 size)
    {
        switch (kind)
        {
            case "table": return TableMesh.Build(size);
            case "box": return BoxMesh.Build(size);
            case "tile": return TileMesh.Build(size, _tileLook.Value);
            case DiceController.MESH: return DieMesh.Build(size);
            case WindIndicator.MESH: return PlaqueMesh.Build(size);
            case TableGlyphs.MESH: return GlyphMesh.Build(size);
            default:
                if (_unknownKinds.Add(kind)) _log.Warning($"no mesh of kind '{kind}'; drawing a box");
                return BoxMesh.Build(size);
        }
    }

    public void Dispose()
    {
        foreach (var mesh in _meshes.Values)
            mesh.Dispose();
        _meshes.Clear();
    }
}

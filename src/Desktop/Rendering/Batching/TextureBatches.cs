using System.Numerics;
using MahjongTable.Desktop.Rendering.Meshes;
using Raylib_cs;

namespace MahjongTable.Desktop.Rendering.Batching;

/// <summary>
/// Opaque objects gathered by texture into as few draws as the index range allows: one per texture,
/// another whenever a batch is full. The software renderer spends most of a draw on setting it up, so
/// a table of tiles drawn this way costs a few draws instead of one per tile.
/// </summary>
sealed class TextureBatches : IDisposable
{
    sealed class Group(Texture2D texture)
    {
        public Texture2D Texture { get; } = texture;
        public List<(MeshBatch Batch, DynamicMesh Gpu)> Chunks { get; } = new();
        public int Used { get; set; }
    }

    readonly Dictionary<uint, Group> _groups = new();

    /// <summary>Forgets last frame's objects; the buffers stay for this one.</summary>
    public void Begin()
    {
        foreach (var group in _groups.Values)
        {
            foreach (var (batch, _) in group.Chunks)
                batch.Clear();
            group.Used = 0;
        }
    }

    /// <param name="eye">Where the eye is in renderer space: what faces away from it is left out.</param>
    public void Add(Texture2D texture, MirroredMesh mesh, Matrix4x4 placement, Vector4 faceRect, Vector4 tint, Vector3 eye)
    {
        if (!_groups.TryGetValue(texture.Id, out var group))
            _groups[texture.Id] = group = new Group(texture);
        if (group.Used == 0 || !group.Chunks[group.Used - 1].Batch.HasRoomFor(mesh))
        {
            if (group.Used == group.Chunks.Count) group.Chunks.Add((new MeshBatch(), new DynamicMesh()));
            group.Used++;
        }
        group.Chunks[group.Used - 1].Batch.Add(mesh, placement, faceRect, tint, eye);
    }

    /// <summary>Uploads this frame's batches and draws them.</summary>
    public void Draw(LitMaterial material)
    {
        foreach (var group in _groups.Values)
            for (var i = 0; i < group.Used; i++)
            {
                var (batch, gpu) = group.Chunks[i];
                gpu.Upload(batch);
                gpu.Draw(material, group.Texture);
            }
    }

    public void Dispose()
    {
        foreach (var group in _groups.Values)
            foreach (var (_, gpu) in group.Chunks)
                gpu.Dispose();
        _groups.Clear();
    }
}

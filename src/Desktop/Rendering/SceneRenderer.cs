using System.Numerics;
using MahjongTable.Desktop.Rendering.Batching;
using MahjongTable.Desktop.Rendering.Meshes;
using MahjongTable.Desktop.Rendering.Textures;
using MahjongTable.Engine;
using MahjongTable.Game.Tiles;
using Raylib_cs;
using EngineCamera = MahjongTable.Engine.Camera;

namespace MahjongTable.Desktop.Rendering;

/// <summary>
/// Draws a device's scene through one of its cameras: every active object with render data on a layer
/// the camera shows, lit by the lights that are on. Opaque things first, from near to far (the tiles
/// gathered into a few batched draws ahead of the rest), then the texts lying on the table, then
/// see-through ones from far to near so they blend over what lies behind them. Tile backs take the
/// colour the device's player chose.
/// </summary>
sealed class SceneRenderer : IDisposable
{
    /// <summary>The ambient light of the room at intensity 1, a little warm.</summary>
    static readonly Vector3 AmbientBase = new(0.31f, 0.30f, 0.28f);

    readonly MeshLibrary _meshes;
    readonly TextureLibrary _textures;
    readonly LitMaterial _material;
    readonly TextureBatches _tiles = new();
    readonly TableTextRenderer _texts;
    readonly List<(Vector3, Vector3)> _lights = new();
    readonly List<(float Distance, Renderable Renderable)> _opaque = new();
    readonly List<(float Distance, Renderable Renderable)> _seeThrough = new();
    readonly SceneChanges _changes = new();
    Vector4 _tileBack;

    public SceneRenderer(Log log)
    {
        _meshes = new MeshLibrary();
        _textures = new TextureLibrary(log);
        _material = new LitMaterial();
        _texts = new TableTextRenderer(log);
    }

    /// <summary>What the table's felt surely hides of the last picture drawn, in shares of it from the top left; none without a table in view.</summary>
    public (Vector2 Min, Vector2 Max)? FeltCover { get; private set; }

    /// <summary>
    /// Where the scene through the camera differs from the frame before, in shares of the picture from its
    /// top left; none when it is as it was. Call once a frame, before drawing it.
    /// </summary>
    public (Vector2 Min, Vector2 Max)? Changes(Device device, EngineCamera camera) => _changes.Record(device, camera, TileBacks.Chosen(device));

    /// <summary>Draws what may show inside the pass's area; the rest is left out.</summary>
    public void Draw(Device device, EngineCamera camera, ScenePass pass)
    {
        var area = pass.Area;
        var view = WorldMirror.Camera(camera);
        Rlgl.SetClipPlanes(camera.NearClipPlane, camera.FarClipPlane);

        _lights.Clear();
        foreach (var light in device.Objects.BehavioursOfType<Light>())
            if (light.IsRunning)
                _lights.Add((WorldMirror.Direction(light.Transform.Forward), light.Colour * light.Intensity));
        var ambient = AmbientBase * device.Single<SceneLighting>().AmbientIntensity;
        _material.SetLights(_lights, ambient, view.Position);

        Sort(device, camera, camera.Transform.Position, area);
        _tileBack = TileBacks.Chosen(device);
        Raylib.BeginMode3D(view);
        if (pass.UpsideDown)
        {
            // The camera's frustum is even about its axis, so mirroring its view mirrors the picture.
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.Scalef(1, -1, 1);
            Rlgl.MatrixMode(MatrixMode.ModelView);
        }
        // Opaque things replace what lies behind them, so nothing behind need be read; near ones go first,
        // so the depth test spares the pixels of the table that tiles and accessories hide.
        Rlgl.DisableColorBlend();
        _tiles.Begin();
        foreach (var (_, renderable) in _opaque)
            if (renderable.Mesh == MeshKind.Tile) AddToBatch(renderable, view.Position);
        _tiles.Draw(_material);
        foreach (var (_, renderable) in _opaque)
            if (renderable.Mesh != MeshKind.Tile) DrawOne(renderable);
        Rlgl.EnableColorBlend();
        _texts.Draw(device, camera, text => _changes.MayShowIn(text, area), pass.Moving);
        foreach (var (_, renderable) in _seeThrough)
            DrawOne(renderable);
        Raylib.EndMode3D();
    }

    void Sort(Device device, EngineCamera camera, Vector3 eye, (Vector2 Min, Vector2 Max) area)
    {
        _opaque.Clear();
        _seeThrough.Clear();
        FeltCover = null;
        foreach (var renderable in device.Objects.BehavioursOfType<Renderable>())
        {
            if (!renderable.IsRunning || !camera.Draws(renderable.GameObject.Layer)) continue;
            // The table lies under everything, and its cabinet reaches beyond its size.
            if (renderable.Mesh != MeshKind.Table && !_changes.MayShowIn(renderable, area)) continue;
            var distance = Vector3.DistanceSquared(eye, renderable.Transform.Position);
            // A glyph's cell is clear around its character, so it is drawn over what lies behind it.
            if (renderable.Mesh == MeshKind.Table && renderable.Tint.W >= 1) FeltCover = Rendering.FeltCover.Of(camera, renderable);
            if (renderable.Tint.W >= 1 && renderable.Mesh != MeshKind.Glyph) _opaque.Add((distance, renderable));
            else _seeThrough.Add((distance, renderable));
        }
        _opaque.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        _seeThrough.Sort((a, b) => b.Distance.CompareTo(a.Distance));
    }

    void AddToBatch(Renderable renderable, Vector3 eye) =>
        _tiles.Add(TextureOf(renderable), _meshes.Get(renderable.Mesh, renderable.Size, _tileBack).Data,
            WorldMirror.Placement(renderable.Transform.LocalToWorld), renderable.FaceRect, renderable.Tint, eye);

    void DrawOne(Renderable renderable)
    {
        var mesh = _meshes.Get(renderable.Mesh, renderable.Size, _tileBack);
        _material.Draw(mesh.Mesh, TextureOf(renderable), renderable.Tint, renderable.FaceRect, WorldMirror.ModelMatrix(renderable.Transform.LocalToWorld));
    }

    Texture2D TextureOf(Renderable renderable) =>
        renderable.Texture != null ? _textures.Named(renderable.Texture)
        : renderable.Mesh == MeshKind.Table ? _textures.Table
        : _textures.White;

    public void Dispose()
    {
        _tiles.Dispose();
        _texts.Dispose();
        _material.Dispose();
        _textures.Dispose();
        _meshes.Dispose();
    }
}

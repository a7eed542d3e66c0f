using System.Numerics;
using Raylib_cs;

namespace MahjongTable.Desktop.Rendering;

/// <summary>
/// The one material everything on the table is drawn with: a texture, a tint, directional lights with an
/// ambient term, and the face rectangle that tile faces take from their texture. Owns its shader and its
/// material slots and frees them once.
/// </summary>
sealed unsafe class LitMaterial : IDisposable
{
    public const int MAX_LIGHTS = 4;

    /// <summary>The face rectangle of things whose face coordinates are already where they belong in their texture.</summary>
    public static readonly Vector4 WholeTexture = new(0, 0, 1, 1);

    Shader _shader;
    Material _material;
    readonly int _lightCount, _toLight, _lightColour, _ambient, _viewPosition, _faceRect;
    bool _disposed;

    public LitMaterial()
    {
        _shader = Raylib.LoadShaderFromMemory(ShaderSource.Read("lit.vs"), ShaderSource.Read("lit.fs"));
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("the table shader does not compile on this graphics driver");
        _lightCount = Raylib.GetShaderLocation(_shader, "lightCount");
        _toLight = Raylib.GetShaderLocation(_shader, "toLight");
        _lightColour = Raylib.GetShaderLocation(_shader, "lightColour");
        _ambient = Raylib.GetShaderLocation(_shader, "ambient");
        _viewPosition = Raylib.GetShaderLocation(_shader, "viewPosition");
        _faceRect = Raylib.GetShaderLocation(_shader, "faceRect");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>The lights of this frame, in renderer space; beyond the first four are left out.</summary>
    public void SetLights(IReadOnlyList<(Vector3 Direction, Vector3 Colour)> lights, Vector3 ambient, Vector3 viewPosition)
    {
        var count = Math.Min(lights.Count, MAX_LIGHTS);
        var towards = new Vector3[MAX_LIGHTS];
        var colours = new Vector3[MAX_LIGHTS];
        for (var i = 0; i < count; i++)
        {
            towards[i] = -Vector3.Normalize(lights[i].Direction);
            colours[i] = lights[i].Colour;
        }
        Raylib.SetShaderValue(_shader, _lightCount, count, ShaderUniformDataType.Int);
        Raylib.SetShaderValueV(_shader, _toLight, towards, ShaderUniformDataType.Vec3, MAX_LIGHTS);
        Raylib.SetShaderValueV(_shader, _lightColour, colours, ShaderUniformDataType.Vec3, MAX_LIGHTS);
        Raylib.SetShaderValue(_shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _viewPosition, viewPosition, ShaderUniformDataType.Vec3);
    }

    public void Draw(Mesh mesh, Texture2D texture, Vector4 tint, Vector4 faceRect, Matrix4x4 model)
    {
        Raylib.SetShaderValue(_shader, _faceRect, faceRect, ShaderUniformDataType.Vec4);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ColourBytes.Colour(tint);
        Raylib.DrawMesh(mesh, _material, model);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // The material's slots are ours; the shader is unloaded here and the textures belong to their owners.
        Raylib.MemFree(_material.Maps);
        Raylib.UnloadShader(_shader);
        _material = default;
        _shader = default;
    }
}

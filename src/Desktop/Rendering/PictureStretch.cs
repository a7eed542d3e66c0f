using System.Numerics;
using Raylib_cs;

namespace MahjongTable.Desktop.Rendering;

/// <summary>
/// Stretches a picture kept in a render target over the whole window with one texture read a pixel and
/// nothing besides, where raylib's own shader also multiplies by two colours: a software renderer pays for
/// every step at each of the window's pixels. Owns its shader.
/// </summary>
sealed class PictureStretch : IDisposable
{
    Shader _shader;
    bool _disposed;

    public PictureStretch()
    {
        _shader = Raylib.LoadShaderFromMemory(ShaderSource.Read("stretch.vs"), ShaderSource.Read("stretch.fs"));
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("the stretching shader does not compile on this graphics driver");
    }

    /// <summary>The target's picture over the window, replacing what the window showed.</summary>
    public void Draw(RenderTexture2D target)
    {
        var (width, height) = (target.Texture.Width, target.Texture.Height);
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(_shader);
        // A render target is stored upside down: its rows are read from the bottom.
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, width, -height),
            new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0, Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.UnloadShader(_shader);
        _shader = default;
    }
}

using System.Numerics;
using MahjongTable.Engine;
using Raylib_cs;

namespace MahjongTable.Desktop.Rendering;

/// <summary>
/// Draws the scene at a share of the window's pixels chosen by the table's quality level, then
/// stretches it over the window: the one thing the renderer can lower while the app runs (the window's
/// multisampling is fixed when it opens). The scene is told the size of the area it fills and covers
/// all of it, so the stretched picture goes over the window without blending. Owns the render target it
/// draws into.
/// </summary>
sealed class SceneResolution : IDisposable
{
    /// <summary>The share of the window's width and height the scene is drawn at, by quality level.</summary>
    static readonly float[] ScaleByLevel = [0.5f, 0.75f, 1f];

    RenderTexture2D _target;
    bool _loaded;

    public static float ScaleOf(int qualityLevel) => ScaleByLevel[Math.Clamp(qualityLevel, 0, ScaleByLevel.Length - 1)];

    public void Draw(Screen screen, Action<int, int> drawScene)
    {
        var scale = ScaleOf(screen.QualityLevel);
        if (scale >= 1)
        {
            drawScene(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            return;
        }
        var width = Math.Max(1, (int)(Raylib.GetScreenWidth() * scale));
        var height = Math.Max(1, (int)(Raylib.GetScreenHeight() * scale));
        if (!_loaded || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            Unload();
            _target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _loaded = true;
        }
        Raylib.BeginTextureMode(_target);
        Backdrop.Clear();
        drawScene(width, height);
        Raylib.EndTextureMode();
        Rlgl.DisableColorBlend();
        // A render target is stored upside down: its rows are read from the bottom.
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, width, -height),
            new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    void Unload()
    {
        if (_loaded) Raylib.UnloadRenderTexture(_target);
        _loaded = false;
    }

    public void Dispose() => Unload();
}

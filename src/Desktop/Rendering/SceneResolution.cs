using System.Numerics;
using MahjongTable.Engine;
using Raylib_cs;

namespace MahjongTable.Desktop.Rendering;

/// <summary>
/// Draws the scene at a share of the window's pixels chosen by the table's quality level, then
/// stretches it over the window: the one thing the renderer can lower while the app runs (the window's
/// multisampling is fixed when it opens). The scene is told the size of the area it fills and covers
/// all of it, so the stretched picture goes over the window without blending. Where the picture is kept,
/// it is drawn again each frame only inside the area that changed and then copied to the window: an idle
/// table with a pulsing marker costs a software renderer a copy of the window's pixels and a few hundred
/// of them shaded, rather than all of them shaded again. Owns the render target it draws into.
/// </summary>
sealed class SceneResolution : IDisposable
{
    /// <summary>The share of the window's width and height the scene is drawn at, by quality level.</summary>
    static readonly float[] ScaleByLevel = [0.5f, 0.75f, 1f];

    const int CULL_FRONT_FACES = 0;
    const int CULL_BACK_FACES = 1;

    readonly bool _keepsPicture;
    RenderTexture2D _target;
    bool _loaded;

    /// <summary>The target holds the picture of the last frame's scene.</summary>
    bool _kept;

    /// <param name="keepsPicture">Keep the picture from frame to frame, even at the window's full size.</param>
    public SceneResolution(bool keepsPicture) => _keepsPicture = keepsPicture;

    public static float ScaleOf(int qualityLevel) => ScaleByLevel[Math.Clamp(qualityLevel, 0, ScaleByLevel.Length - 1)];

    /// <param name="drawScene">Draws the scene, or what of it may show inside the pass's area.</param>
    /// <param name="changed">Where the scene differs from the frame before, in shares of the picture from its top left; none where nothing does.</param>
    public void Draw(Screen screen, (Vector2 Min, Vector2 Max)? changed, Action<ScenePass> drawScene)
    {
        var scale = ScaleOf(screen.QualityLevel);
        var (windowWidth, windowHeight) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (scale >= 1 && !_keepsPicture)
        {
            drawScene(ScenePass.Whole(windowWidth, windowHeight));
            return;
        }
        var width = Math.Max(1, (int)(windowWidth * scale));
        var height = Math.Max(1, (int)(windowHeight * scale));
        if (!_loaded || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            Unload();
            _target = WindowFormatTarget.Load(width, height) ?? Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _loaded = true;
        }
        if (!_kept || !_keepsPicture) changed = SceneChanges.Whole;
        // At the window's size the picture is copied into the window row by row, and the window's rows run
        // the other way up from a render target's, so it is kept upside down.
        var copied = scale >= 1;
        if (changed is { } area) DrawInto(new ScenePass(width, height, area, copied), drawScene);
        _kept = true;
        if (copied)
        {
            FramebufferBlit.ToWindowUpsideDown(_target);
            return;
        }
        Rlgl.DisableColorBlend();
        // A render target is stored upside down: its rows are read from the bottom.
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, width, -height),
            new Rectangle(0, 0, windowWidth, windowHeight), Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// Draws the scene into the target, but only inside the pass's area: the rest keeps what it showed.
    /// The area is cleared first, so what moved away from it leaves nothing behind, and everything in it
    /// is drawn again in full, so what lies in front of what moved still hides it.
    /// </summary>
    void DrawInto(ScenePass pass, Action<ScenePass> drawScene)
    {
        var (width, height) = (pass.Width, pass.Height);
        var left = Math.Clamp((int)MathF.Floor(pass.Area.Min.X * width), 0, width);
        var top = Math.Clamp((int)MathF.Floor(pass.Area.Min.Y * height), 0, height);
        var right = Math.Clamp((int)MathF.Ceiling(pass.Area.Max.X * width), 0, width);
        var bottom = Math.Clamp((int)MathF.Ceiling(pass.Area.Max.Y * height), 0, height);
        if (right <= left || bottom <= top) return;
        Raylib.BeginTextureMode(_target);
        if (pass.UpsideDown) TurnUpsideDown(height);
        Rlgl.EnableScissorTest();
        // The scissor counts rows from the bottom of the target; upside down, that is the picture's top.
        Rlgl.Scissor(left, pass.UpsideDown ? top : height - bottom, right - left, bottom - top);
        Backdrop.Clear();
        drawScene(pass);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        if (pass.UpsideDown) Rlgl.SetCullFace(CULL_BACK_FACES);
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Turns the flat drawing of the target upside down (the scene's own projection follows the pass);
    /// a mirrored picture turns its faces' corners the other way round, so the front faces are culled.
    /// </summary>
    static void TurnUpsideDown(int height)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Applied last to first: down by the height, then mirrored, so the top row comes out at the bottom.
        Rlgl.Scalef(1, -1, 1);
        Rlgl.Translatef(0, -height, 0);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetCullFace(CULL_FRONT_FACES);
    }

    void Unload()
    {
        if (_loaded) Raylib.UnloadRenderTexture(_target);
        _loaded = false;
        _kept = false;
    }

    public void Dispose() => Unload();
}

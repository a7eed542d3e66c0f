using System.Numerics;
using Raylib_cs;

namespace MahjongTable.Desktop.Rendering;

/// <summary>
/// A picture of the scene kept in a render target of its own: drawn again only inside the area that
/// changed, then shown over the whole window. A picture of the window's size is kept upside down and
/// copied into the window row by row, since the window's rows run the other way up from a target's; a
/// smaller one is stretched over it. Either way every pixel of the window is covered, so the window
/// itself needs no clearing. Owns its render target.
/// </summary>
sealed class ScenePicture : IDisposable
{
    const int CULL_FRONT_FACES = 0;
    const int CULL_BACK_FACES = 1;

    readonly PictureStretch _stretch;
    readonly TextureFilter _filter;
    RenderTexture2D _target;
    bool _loaded;

    /// <summary>The target holds the scene as it last was: what has not changed since need not be drawn again.</summary>
    bool _current;

    /// <param name="stretch">Stretches a picture smaller than the window over it; not owned.</param>
    /// <param name="filter">How a smaller picture is read where it is stretched.</param>
    public ScenePicture(PictureStretch stretch, TextureFilter filter)
    {
        _stretch = stretch;
        _filter = filter;
    }

    /// <summary>The scene changed while it was drawn elsewhere: the next drawing draws all of it.</summary>
    public void Forget() => _current = false;

    /// <summary>Draws what changed into the picture and shows the picture over the window; true when all of it was drawn.</summary>
    /// <param name="changed">Where the scene differs from the frame before, in shares of the picture from its top left; none where nothing does.</param>
    /// <param name="moving">The picture is drawn at a lower resolution while the whole scene moves.</param>
    /// <param name="drawScene">Draws the scene, or what of it may show inside the pass's area.</param>
    public bool Draw(int width, int height, (Vector2 Min, Vector2 Max)? changed, bool moving, Action<ScenePass> drawScene)
    {
        var (windowWidth, windowHeight) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (!_loaded || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            Unload();
            _target = WindowFormatTarget.Load(width, height) ?? Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_target.Texture, _filter);
            _loaded = true;
        }
        if (!_current) changed = SceneChanges.Whole;
        var copied = width == windowWidth && height == windowHeight;
        if (changed is { } area) DrawInto(new ScenePass(width, height, area, copied, moving), drawScene);
        _current = true;
        if (copied)
            FramebufferBlit.ToWindowUpsideDown(_target);
        else
            _stretch.Draw(_target);
        return changed == SceneChanges.Whole;
    }

    /// <summary>
    /// Draws the scene into the target, but only inside the pass's area: the rest keeps what it showed.
    /// Only the area's depth is cleared: the scene and the room behind it draw every pixel again, and
    /// everything in the area is drawn in full, so what lies in front of what moved still hides it.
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
        BufferClear.DepthOnly();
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
        _current = false;
    }

    public void Dispose() => Unload();
}

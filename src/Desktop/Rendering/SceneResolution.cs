using System.Numerics;
using MahjongTable.Engine;
using Raylib_cs;

namespace MahjongTable.Desktop.Rendering;

/// <summary>
/// Draws the scene at a share of the window's pixels and shows it over the window. At rest the share is
/// the table's quality level's: the one thing the renderer can lower while the app runs (the window's
/// multisampling is fixed when it opens). Where the picture is kept from frame to frame (a window without
/// multisampling, on a software renderer), it is drawn again only inside the area that changed, so an idle
/// table with a pulsing marker costs a copy of the window's pixels and a few hundred of them shaded. A
/// picture that changes as a whole frame after frame (<see cref="SceneMotion"/>) would cost all of its
/// pixels each frame, so it is drawn into a second picture at half the window's size while it moves and
/// drawn sharp again once it rests. Owns both pictures.
/// </summary>
sealed class SceneResolution : IDisposable
{
    /// <summary>The share of the window's width and height the scene is drawn at, by quality level.</summary>
    static readonly float[] ScaleByLevel = [0.5f, 0.75f, 1f];

    /// <summary>The share of the window's width and height a moving picture is drawn at: a quarter of its pixels.</summary>
    public const float MOVING_SCALE = 0.5f;

    readonly bool _keepsPicture;
    readonly SceneMotion _motion = new();
    readonly PictureStretch _stretch = new();
    readonly ScenePicture _resting;
    readonly ScenePicture _moving;

    /// <param name="keepsPicture">Keep the picture from frame to frame, even at the window's full size.</param>
    public SceneResolution(bool keepsPicture)
    {
        _keepsPicture = keepsPicture;
        _resting = new ScenePicture(_stretch, TextureFilter.Bilinear);
        // Each pixel of the moving picture covers two by two of the window's: read as it is, it costs a
        // software renderer half what smoothing it would, and it is gone by the next frame.
        _moving = new ScenePicture(_stretch, TextureFilter.Point);
    }

    public static float ScaleOf(int qualityLevel) => ScaleByLevel[Math.Clamp(qualityLevel, 0, ScaleByLevel.Length - 1)];

    /// <param name="time">The frame's time in seconds, from the device's clock.</param>
    /// <param name="changed">Where the scene differs from the frame before, in shares of the picture from its top left; none where nothing does.</param>
    /// <param name="drawScene">Draws the scene, or what of it may show inside the pass's area.</param>
    /// <returns>Whether the whole scene was drawn again.</returns>
    public bool Draw(Screen screen, double time, (Vector2 Min, Vector2 Max)? changed, Action<ScenePass> drawScene)
    {
        var scale = ScaleOf(screen.QualityLevel);
        var (windowWidth, windowHeight) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (!_keepsPicture)
        {
            if (scale >= 1)
            {
                Backdrop.Clear();
                drawScene(ScenePass.Whole(windowWidth, windowHeight));
                return true;
            }
            _resting.Forget();
            return _resting.Draw(Share(windowWidth, scale), Share(windowHeight, scale), SceneChanges.Whole, moving: false, drawScene);
        }
        var moving = _motion.IsMoving(time, changed == SceneChanges.Whole) && scale > MOVING_SCALE;
        var (picture, other) = moving ? (_moving, _resting) : (_resting, _moving);
        // What changes while one picture is shown is missing from the other.
        if (changed != null) other.Forget();
        if (moving) scale = MOVING_SCALE;
        return picture.Draw(Share(windowWidth, scale), Share(windowHeight, scale), changed, moving, drawScene);
    }

    static int Share(int pixels, float scale) => Math.Max(1, (int)(pixels * scale));

    public void Dispose()
    {
        _resting.Dispose();
        _moving.Dispose();
        _stretch.Dispose();
    }
}

using MahjongTable.Desktop.Ui;
using MahjongTable.Engine;
using Raylib_cs;

namespace MahjongTable.Desktop.Rendering;

/// <summary>
/// What the window shows of a device each frame: the scene through its camera with the room behind it,
/// then the interface and the frame rate. An interface that opens with an opaque rectangle over the whole
/// window (the lobby's felt) hides everything else, so the window's colour is then only cleared to its
/// colour: on a software renderer every layer costs as much as the pixels it covers. The scene's picture
/// can be kept from frame to frame and drawn again only where something in it changed.
/// </summary>
sealed class FrameDrawer : IDisposable
{
    readonly Log _log;
    readonly UiRenderer _interface;
    readonly bool _keepsPicture;

    // Made when a scene is first drawn: the lobby needs neither, and their shaders would delay its first frame.
    SceneRenderer? _scene;
    SceneResolution? _resolution;

    /// <param name="keepsPicture">
    /// Keep the scene's picture and draw again only where it changed. Only for a window without
    /// multisampling: the kept picture has none, so elsewhere it would show rougher edges.
    /// </param>
    public FrameDrawer(Log log, bool keepsPicture)
    {
        _log = log;
        _keepsPicture = keepsPicture;
        _interface = new UiRenderer(log);
    }

    /// <summary>Call between BeginDrawing and EndDrawing; true when the whole scene was drawn again.</summary>
    public bool Draw(Device device, Screen screen)
    {
        var wholeScene = false;
        // Nothing drawn here tests the window's depth: the scene is drawn into its own picture or clears it first.
        if (_interface.Prepare(device) is { } cover)
            BufferClear.ColourOnly(cover);
        else if (ViewCamera.Find(device) is { } camera)
        {
            var scene = _scene ??= new SceneRenderer(_log);
            _resolution ??= new SceneResolution(_keepsPicture);
            wholeScene = _resolution.Draw(screen, device.Clock.Time, _keepsPicture ? scene.Changes(device, camera) : SceneChanges.Whole, pass =>
            {
                scene.Draw(device, camera, pass);
                Backdrop.DrawBehindScene(pass.Width, pass.Height, scene.FeltCover);
            });
        }
        else
            Backdrop.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _interface.Draw();
        return wholeScene;
    }

    /// <summary>A frame of the background alone, for a window whose device has nothing to draw yet; call between BeginDrawing and EndDrawing.</summary>
    public static void DrawBackground(Color background) => BufferClear.ColourOnly(background);

    public void Dispose()
    {
        _resolution?.Dispose();
        _interface.Dispose();
        _scene?.Dispose();
    }
}

using System.Numerics;
using MahjongTable.Engine;

namespace MahjongTable.Game;

/// <summary>
/// Zooming towards a point of the table: the right mouse button dragged away from where it went down,
/// or two fingers spread apart. A left press (or one finger) ends the zoom at once and does nothing
/// else: in the zoomed view the player cannot see what the press would reach.
/// </summary>
public sealed partial class GameController
{
    /// <summary>A zoom aims at points of the table square inside the walls' outer edge.</summary>
    const float ZOOM_AREA = 0.34f;
    const float ZOOM_GAIN = 1.5f;

    /// <summary>
    /// The near plane never reaches the camera: a projection needs it in front, and depth precision
    /// goes as it nears zero.
    /// </summary>
    const float MIN_NEAR_CLIP = 0.001f;

    /// <summary>Starts, drives and ends a zoom; runs in the frame loop after the press handling.</summary>
    void HandleZoom()
    {
        var camera = Globals.myCamera;
        if (camera == null) return;
        var input = Device.Input;
        if (zoomStart == null)
        {
            TryStartZoom(camera, input);
            return;
        }
        if (input.GetMouseButton(MouseButton.RIGHT) || input.TouchCount > 1) DriveZoom(camera, input, zoomStart);
    }

    /// <summary>A press while zoomed only ends the zoom; true when it did, and the press goes no further.</summary>
    bool PressEndsZoom()
    {
        if (zoomStart == null) return false;
        UnzoomNow();
        return true;
    }

    void TryStartZoom(Camera camera, Input input)
    {
        var byMouse = input.GetMouseButtonDown(MouseButton.RIGHT) && input.TouchCount == 0;
        var byPinch = input.TouchCount > 1 && _touchTime < Globals.MAX_DOUBLE_TOUCH_TIME;
        if (!byMouse && !byPinch) return;
        var screen = byPinch ? new Vector3((input.GetTouch(0).Position + input.GetTouch(1).Position) / 2, 0) : Globals.MousePosition;
        if (Globals.getHitPosition(screen) is not { } target || MathF.Abs(target.X) >= ZOOM_AREA || MathF.Abs(target.Z) >= ZOOM_AREA) return;
        var spread = byPinch ? FingerSpread(input) : 0;
        zoomStart = new ZoomData(target, screen, spread, camera.Transform.Position, camera.NearClipPlane);
    }

    static float FingerSpread(Input input) => Vector2.Distance(input.GetTouch(0).Position, input.GetTouch(1).Position);

    void DriveZoom(Camera camera, Input input, ZoomData zoom)
    {
        float amount;
        if (input.TouchCount > 1)
        {
            var spread = FingerSpread(input);
            amount = zoom.touchSpread > 0 && spread > 0 ? (1 - zoom.touchSpread / spread) * ZOOM_GAIN : 0;
        }
        else
        {
            var screen = Device.Screen;
            var moved = Globals.MousePosition - zoom.screenPosition;
            var share = new Vector2(screen.Width > 0 ? moved.X / screen.Width : 0, screen.Height > 0 ? moved.Y / screen.Height : 0);
            amount = share.Length() * ZOOM_GAIN;
        }
        amount = Math.Clamp(amount, 0, 1);
        camera.NearClipPlane = MathF.Max(zoom.nearClipPlane * (1 - amount), MIN_NEAR_CLIP);
        camera.Transform.Position = Vector3.Lerp(zoom.cameraPosition, zoom.targetPosition, amount);
    }

    /// <summary>Puts the camera back where the zoom found it.</summary>
    public void UnzoomNow()
    {
        if (zoomStart is not { } zoom) return;
        zoomStart = null;
        var camera = Globals.myCamera;
        if (camera == null) return;
        camera.Transform.Position = zoom.cameraPosition;
        camera.NearClipPlane = zoom.nearClipPlane;
    }
}

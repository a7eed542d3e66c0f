using System.Numerics;
using MahjongTable.Engine;

namespace MahjongTable.Game.Ui;

/// <summary>
/// Lets the camera on the same object be pinched (or zoomed with the wheel) and panned while the fingers
/// (or the left button) are down, within bounds, and springs it back to where it started when they lift.
/// Fingers are used where the platform has them, else the mouse; a camera that is off is left alone.
/// </summary>
public sealed class TouchToZoom : Behaviour
{
    public static float PanSpeed = 20;
    public static float ZoomSpeedTouch = 0.1f;
    public static float ZoomSpeedMouse = 5;
    /// <summary>
    /// Index 0 is the lower limit and index 1 the upper; Math.Clamp throws if they are swapped.
    /// </summary>
    public static readonly float[] BoundsX = [-5, 5];
    public static readonly float[] BoundsZ = [-15, -1];
    public static readonly float[] ZoomBounds = [10, 75];

    Camera? cam;
    Vector2 lastPanPosition;
    int panFingerId;
    bool wasZoomingLastFrame;
    readonly Vector2[] lastZoomPositions = new Vector2[2];
    bool _hasInitial;
    bool _wasTouching;
    float initialFieldOfView;
    Vector3 initialPosition;

    protected override void Start()
    {
        cam = GameObject.GetBehaviour<Camera>();
        if (cam == null) return;
        initialFieldOfView = cam.FieldOfView;
        initialPosition = Transform.Position;
        _hasInitial = true;
    }

    protected override void Update()
    {
        // A camera that is off shows nothing to pinch.
        if (cam is not { Enabled: true }) return;
        if (Device.Screen.TouchSupported && Device.Screen.Platform != "Web") HandleTouch();
        else HandleMouse();
    }

    void HandleTouch()
    {
        var input = Device.Input;
        var touches = input.TouchCount;
        if (touches == 0)
        {
            if (_wasTouching) SpringBack();
            _wasTouching = false;
            wasZoomingLastFrame = false;
            return;
        }
        _wasTouching = true;
        if (touches == 2)
        {
            var now = new[] { input.GetTouch(0).Position, input.GetTouch(1).Position };
            // On the first frame with two fingers there is no earlier distance to compare with.
            if (wasZoomingLastFrame)
                ZoomCamera(Vector2.Distance(now[0], now[1]) - Vector2.Distance(lastZoomPositions[0], lastZoomPositions[1]), ZoomSpeedTouch);
            now.CopyTo(lastZoomPositions, 0);
            wasZoomingLastFrame = true;
            return;
        }
        wasZoomingLastFrame = false;
        if (touches != 1) return;
        var touch = input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began)
        {
            lastPanPosition = touch.Position;
            // Later moves pan only when they come from this finger, so a different one left on the
            // screen does not drag the view.
            panFingerId = touch.FingerId;
        }
        else if (touch.Phase == TouchPhase.Moved && touch.FingerId == panFingerId)
        {
            PanCamera(touch.Position);
        }
    }

    void HandleMouse()
    {
        var input = Device.Input;
        if (input.GetMouseButtonDown(MouseButton.LEFT)) lastPanPosition = input.MousePosition;
        else if (input.GetMouseButton(MouseButton.LEFT)) PanCamera(input.MousePosition);
        ZoomCamera(input.MouseWheel, ZoomSpeedMouse);
        // The release also undoes wheel zoom, which works without the button and otherwise stays.
        if (input.GetMouseButtonUp(MouseButton.LEFT)) SpringBack();
    }

    /// <summary>Moves the object against the pointer's movement, in screen fractions times the pan speed, within its bounds.</summary>
    void PanCamera(Vector2 newPanPosition)
    {
        var screen = Device.Screen;
        if (screen.Width <= 0 || screen.Height <= 0) return;
        // Dragging 192 pixels right on a screen 1920 wide gives an X offset of -0.1, which at
        // speed 20 moves the object by -2 along X; vertical drag goes to Z.
        var offset = (lastPanPosition - newPanPosition) / new Vector2(screen.Width, screen.Height);
        var position = Transform.Position + new Vector3(offset.X * PanSpeed, 0, offset.Y * PanSpeed);
        Transform.Position = new Vector3(Math.Clamp(position.X, BoundsX[0], BoundsX[1]), position.Y, Math.Clamp(position.Z, BoundsZ[0], BoundsZ[1]));
        // Stored even when the bounds stopped the move, so turning back moves the object at once.
        lastPanPosition = newPanPosition;
    }

    void ZoomCamera(float offset, float speed)
    {
        if (offset == 0 || cam == null) return;
        // Fingers spreading from 100 to 150 pixels apart give 50 * 0.1 = 5, so a field of view of
        // 60 narrows to 55, which zooms in.
        cam.FieldOfView = Math.Clamp(cam.FieldOfView - offset * speed, ZoomBounds[0], ZoomBounds[1]);
    }

    void SpringBack()
    {
        if (!_hasInitial || cam == null) return;
        cam.FieldOfView = initialFieldOfView;
        Transform.Position = initialPosition;
    }
}

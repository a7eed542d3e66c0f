using System.Globalization;
using System.Numerics;
using MahjongTable.Engine;

namespace MahjongTable.Game.Ui;

/// <summary>
/// Moves the point that a dragged object follows out from under the finger, to the left for a
/// right-handed player and to the right for a left-handed one, so that the player sees what they drag.
/// The shift waits a moment (unless the finger moves off at once), builds up smoothly, and shrinks near
/// the screen edge on the hand's side. With the mouse nothing shifts.
/// </summary>
public sealed class TouchShifter : Behaviour
{
    public const float HOLD_SECONDS = 0.15f;
    const float SPEED_STEP = 1.2f;
    const float SPEED_CORRECTION_SECONDS = 0.1f;

    float _adjustSpeed = 4;
    int _adjustSpeedDisplayed = 20;
    float _speedCorrectionTime = -1;
    bool _usingTouch;
    bool _hasOrigPos;
    float _touchTime;
    Vector3 _origMousePos;

    public static TouchShifter? One => Device.Current.Single<InterfaceStatics>().TouchShifter;

    /// <summary>The shifting speed as the player sees it: "Shift Speed" and a whole number.</summary>
    public string SpeedText => "Shift Speed " + _adjustSpeedDisplayed.ToString(CultureInfo.InvariantCulture);

    public float Speed => _adjustSpeed;

    protected override void Awake() => Device.Single<InterfaceStatics>().TouchShifter = this;

    protected override void OnDestroy()
    {
        var statics = Device.Single<InterfaceStatics>();
        if (statics.TouchShifter == this) statics.TouchShifter = null;
    }

    protected override void Update()
    {
        var touches = Device.Input.TouchCount;
        if (touches == 0) _usingTouch = false;
        else if (!_usingTouch)
        {
            _usingTouch = true;
            _touchTime = 0;
            _hasOrigPos = false;
        }
        else _touchTime += Device.Clock.DeltaTime;
        _speedCorrectionTime -= Device.Clock.DeltaTime;
    }

    /// <summary>The point a dragged object follows for the pointer at mousePos; unchanged without a shifter.</summary>
    public static Vector3 AdjustedTouchPosition(Vector3 mousePos, bool forHandPlacement) =>
        One is { IsRunning: true } shifter ? shifter.Adjust(mousePos, forHandPlacement) : mousePos;

    Vector3 Adjust(Vector3 mousePos, bool forHandPlacement)
    {
        if (!_usingTouch) return mousePos;
        var screen = Device.Screen;
        var dpi = screen.Dpi;
        if (!_hasOrigPos)
        {
            _origMousePos = mousePos;
            _hasOrigPos = true;
        }
        else if (Vector3.DistanceSquared(mousePos, _origMousePos) > 0.01f * dpi * dpi && _touchTime < HOLD_SECONDS)
        {
            // The finger moved off at once: no need to wait before shifting.
            _touchTime = HOLD_SECONDS;
        }
        var s = _adjustSpeed * MathF.Max(0, _touchTime - HOLD_SECONDS);
        var w = s >= 1 ? 1 : s * s * s * (6 * s * s - 15 * s + 10);
        var width = (float)screen.Width;
        var a = 0.375f * dpi + 0.1125f * width;
        if (a <= 0) return mousePos;
        var fromEdge = Globals.leftHanded ? mousePos.X : width - mousePos.X;
        var b = Math.Clamp(fromEdge / (0.4f * a), 0, 1);
        var c = (0.375f * dpi + 0.0125f * width) / a;
        if (forHandPlacement && !Globals.TileNearFinger && screen.Height > 0)
        {
            var t = Math.Clamp((mousePos.Y / screen.Height - 0.05f) / 0.7f, 0, 1);
            c = 1 + (c - 1) * t;
        }
        var shift = a * MathF.Min(b, c) * w;
        return mousePos with { X = mousePos.X + (Globals.leftHanded ? shift : -shift) };
    }

    /// <summary>A press on the left half of the screen slows the shift down, on the right half speeds it up; at most every 0.1 s.</summary>
    public void AdjustSpeed()
    {
        if (_speedCorrectionTime > 0) return;
        _speedCorrectionTime = SPEED_CORRECTION_SECONDS;
        if (Globals.MousePosition.X < Device.Screen.Width / 2f)
        {
            _adjustSpeed /= SPEED_STEP;
            _adjustSpeedDisplayed--;
        }
        else
        {
            _adjustSpeed *= SPEED_STEP;
            _adjustSpeedDisplayed++;
        }
    }
}

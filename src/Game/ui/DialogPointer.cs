using System.Numerics;
using MahjongTable.Engine;

namespace MahjongTable.Game.Ui;

/// <summary>
/// The left mouse button or the first finger, read once a frame, as the settings dialog's hand-made
/// controls use it: where it is in the dialog's reference space, and whether it went down or up.
/// </summary>
sealed class DialogPointer
{
    bool _held;
    bool _byTouch;
    Vector2 _last;

    public bool Began { get; private set; }
    public bool Released { get; private set; }

    /// <summary>The pointer in screen pixels; a lifted finger is where it was last seen.</summary>
    public Vector2 Position => _last;

    public void Read(Input input)
    {
        var touching = input.TouchCount > 0;
        var touch = touching ? input.GetTouch(0) : default;
        var held = touching ? touch.Phase is not (TouchPhase.Ended or TouchPhase.Canceled) : input.GetMouseButton(MouseButton.LEFT);
        if (touching) _last = touch.Position;
        else if (!(_held && _byTouch)) _last = input.MousePosition;
        Began = held && !_held;
        Released = _held && !held;
        if (Began) _byTouch = touching;
        _held = held;
    }

    /// <summary>
    /// A screen point in the reference space of the canvas that shows the element: canvas units (1080 to
    /// the screen's height on a wide screen) measured from the screen's centre.
    /// </summary>
    public static Vector2 ToReference(UiElement element, Vector2 screenPoint)
    {
        var canvas = element.Canvas;
        if (canvas == null) return screenPoint;
        return canvas.ToCanvas(screenPoint) - canvas.Bounds.Centre;
    }

    /// <summary>An element's rectangle in the same reference space.</summary>
    public static UiRect ReferenceRect(UiElement element)
    {
        var rect = element.Rect;
        var centre = element.Canvas?.Bounds.Centre ?? Vector2.Zero;
        return rect with { X = rect.X - centre.X, Y = rect.Y - centre.Y };
    }
}

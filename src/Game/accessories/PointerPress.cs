using MahjongTable.Engine;

namespace MahjongTable.Game.Accessories;

/// <summary>Whether the press that started a gesture is still held: the finger that touches, or the left button.</summary>
static class PointerPress
{
    public static bool IsTouch => Device.Current.Input.TouchCount > 0;

    public static bool GoesOn(bool isTouch)
    {
        var input = Device.Current.Input;
        return isTouch ? input.TouchCount > 0 : input.GetMouseButton(MouseButton.LEFT);
    }

    /// <summary>A second finger early in a drag cancels it.</summary>
    public static bool IsDoubleTouch(float timeSelected) =>
        Device.Current.Input.TouchCount > 1 && timeSelected < Globals.MAX_DOUBLE_TOUCH_TIME;
}

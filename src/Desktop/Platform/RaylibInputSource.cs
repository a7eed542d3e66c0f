using System.Numerics;
using MahjongTable.Engine;
using Raylib_cs;
using EngineMouseButton = MahjongTable.Engine.MouseButton;

namespace MahjongTable.Desktop.Platform;

/// <summary>
/// The window's mouse, keys, wheel, typed characters and fingers, in the engine's terms, with every press
/// and release since the last read where the window's events can be seen.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    readonly WindowPressEvents? _presses;
    readonly TouchTracker _touches = new();
    readonly List<(int, Vector2)> _fingers = new();

    internal RaylibInputSource(WindowPressEvents? presses) => _presses = presses;

    public void Read(InputState state)
    {
        var height = Raylib.GetScreenHeight();
        state.MousePosition = FromWindow(Raylib.GetMousePosition(), height);
        state.Buttons[EngineMouseButton.LEFT] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        state.Buttons[EngineMouseButton.RIGHT] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right);
        state.Buttons[EngineMouseButton.MIDDLE] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle);
        state.Wheel = Raylib.GetMouseWheelMove();

        state.KeysHeld.Clear();
        foreach (var (key, windowKey) in KeyMap.All)
            if (Raylib.IsKeyDown(windowKey))
                state.KeysHeld.Add(key);

        state.TypedText = TypedText();
        _presses?.TakeChanges(state);

        _fingers.Clear();
        var count = Raylib.GetTouchPointCount();
        for (var i = 0; i < count; i++)
            _fingers.Add((Raylib.GetTouchPointId(i), FromWindow(Raylib.GetTouchPosition(i), height)));
        _touches.Update(_fingers, state.Touches);
    }

    /// <summary>The window counts y down from the top; the engine counts it up from the bottom.</summary>
    static Vector2 FromWindow(Vector2 point, int height) => new(point.X, height - point.Y);

    static string TypedText()
    {
        var text = "";
        for (var codePoint = Raylib.GetCharPressed(); codePoint != 0; codePoint = Raylib.GetCharPressed())
            if (codePoint is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
                text += char.ConvertFromUtf32(codePoint);
        return text;
    }
}

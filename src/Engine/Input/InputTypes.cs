using System.Numerics;

namespace MahjongTable.Engine;

public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Enter, Escape, Backspace, Tab, Space, Delete, Home, End,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen; positions in pixels with the origin at the bottom left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

public static class MouseButton
{
    public const int LEFT = 0;
    public const int RIGHT = 1;
    public const int MIDDLE = 2;
}

/// <summary>
/// The raw state of the input devices at one moment, as a source reports it, with the presses and
/// releases of buttons and keys since the last report in the order they happened. A source that cannot
/// see them leaves the change lists empty; the held states then say what changed.
/// </summary>
public sealed class InputState
{
    public Vector2 MousePosition { get; set; }
    public bool[] Buttons { get; } = new bool[3];
    public List<(int Button, bool Down)> ButtonChanges { get; } = new();
    public List<(Key Key, bool Down)> KeyChanges { get; } = new();
    public float Wheel { get; set; }
    public HashSet<Key> KeysHeld { get; } = new();
    public string TypedText { get; set; } = "";
    public List<Touch> Touches { get; } = new();

    public void CopyTo(InputState other)
    {
        other.MousePosition = MousePosition;
        Array.Copy(Buttons, other.Buttons, Buttons.Length);
        other.ButtonChanges.Clear();
        other.ButtonChanges.AddRange(ButtonChanges);
        other.KeyChanges.Clear();
        other.KeyChanges.AddRange(KeyChanges);
        other.Wheel = Wheel;
        other.KeysHeld.Clear();
        other.KeysHeld.UnionWith(KeysHeld);
        other.TypedText = TypedText;
        other.Touches.Clear();
        other.Touches.AddRange(Touches);
    }
}

/// <summary>Where a device's input comes from: the window in the app, a script in tests.</summary>
public interface IInputSource
{
    /// <summary>
    /// Fills the state with what the input devices report now and adds every press and release since the
    /// last read to its change lists (which the caller has emptied).
    /// </summary>
    void Read(InputState state);
}

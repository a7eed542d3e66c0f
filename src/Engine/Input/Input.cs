using System.Numerics;

namespace MahjongTable.Engine;

/// <summary>The device's input for the current frame, read once from its source at the frame's start.</summary>
public sealed class Input
{
    readonly IInputSource _source;
    InputState _current = new();
    InputState _previous = new();

    public Input(IInputSource source) => _source = source;

    public IInputSource Source => _source;

    public Vector2 MousePosition => _current.MousePosition;
    public float MouseWheel => _current.Wheel;
    public string TypedText => _current.TypedText;
    public IReadOnlyList<Touch> Touches => _current.Touches;
    public int TouchCount => _current.Touches.Count;

    public Touch GetTouch(int index) => _current.Touches[index];

    public bool GetMouseButton(int button) => Held(_current, button);
    public bool GetMouseButtonDown(int button) => Held(_current, button) && !Held(_previous, button);
    public bool GetMouseButtonUp(int button) => !Held(_current, button) && Held(_previous, button);

    public bool GetKey(Key key) => _current.KeysHeld.Contains(key);
    public bool GetKeyDown(Key key) => _current.KeysHeld.Contains(key) && !_previous.KeysHeld.Contains(key);
    public bool GetKeyUp(Key key) => !_current.KeysHeld.Contains(key) && _previous.KeysHeld.Contains(key);

    internal void NewFrame(long frame)
    {
        (_previous, _current) = (_current, _previous);
        _source.Read(_current);
    }

    static bool Held(InputState state, int button) => button >= 0 && button < state.Buttons.Length && state.Buttons[button];
}

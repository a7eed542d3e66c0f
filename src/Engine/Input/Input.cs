using System.Numerics;

namespace MahjongTable.Engine;

/// <summary>
/// The device's input for the current frame, read once from its source at the frame's start. Buttons and
/// keys change at most once a frame, so every press and release the source saw reaches the frames in
/// order: a quick click that came and went between two frames is down in one frame and up in the next.
/// </summary>
public sealed class Input
{
    static readonly int[] Buttons = [MouseButton.LEFT, MouseButton.RIGHT, MouseButton.MIDDLE];

    readonly IInputSource _source;
    readonly InputState _current = new();
    readonly List<int> _buttonsHeld = new();
    readonly PressTimeline<int> _buttons = new();
    readonly PressTimeline<Key> _keys = new();

    public Input(IInputSource source) => _source = source;

    public IInputSource Source => _source;

    public Vector2 MousePosition => _current.MousePosition;
    public float MouseWheel => _current.Wheel;
    public string TypedText => _current.TypedText;
    public IReadOnlyList<Touch> Touches => _current.Touches;
    public int TouchCount => _current.Touches.Count;

    public Touch GetTouch(int index) => _current.Touches[index];

    public bool GetMouseButton(int button) => _buttons.Held(button);
    public bool GetMouseButtonDown(int button) => _buttons.Down(button);
    public bool GetMouseButtonUp(int button) => _buttons.Up(button);

    public bool GetKey(Key key) => _keys.Held(key);
    public bool GetKeyDown(Key key) => _keys.Down(key);
    public bool GetKeyUp(Key key) => _keys.Up(key);

    internal void NewFrame(long frame)
    {
        _current.ButtonChanges.Clear();
        _current.KeyChanges.Clear();
        _source.Read(_current);
        _buttonsHeld.Clear();
        foreach (var button in Buttons)
            if (_current.Buttons[button]) _buttonsHeld.Add(button);
        _buttons.NewFrame(_current.ButtonChanges, _buttonsHeld);
        _keys.NewFrame(_current.KeyChanges, _current.KeysHeld);
    }
}

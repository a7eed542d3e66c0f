using System.Numerics;

namespace MahjongTable.Engine;

/// <summary>
/// Input that a test sets by hand: what it holds is what the next frame reads, and every press and
/// release set since the last frame counts, as with a window. The wheel and typed text count for one
/// frame only; fingers are given by position, finger ids in the order given.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    readonly InputState _state = new();
    readonly List<Vector2> _fingers = new();
    readonly List<Vector2> _fingersRead = new();

    public InputState State => _state;

    public void MoveMouse(Vector2 position) => _state.MousePosition = position;

    public void SetButton(int button, bool down)
    {
        if (_state.Buttons[button] == down) return;
        _state.Buttons[button] = down;
        _state.ButtonChanges.Add((button, down));
    }

    public void SetKey(Key key, bool down)
    {
        if (!(down ? _state.KeysHeld.Add(key) : _state.KeysHeld.Remove(key))) return;
        _state.KeyChanges.Add((key, down));
    }

    public void Type(string text) => _state.TypedText += text;

    public void Scroll(float amount) => _state.Wheel += amount;

    /// <summary>Puts fingers on the screen (or moves them); an empty call lifts them all.</summary>
    public void SetTouches(params Vector2[] positions)
    {
        _fingers.Clear();
        _fingers.AddRange(positions);
    }

    public void Read(InputState state)
    {
        _state.CopyTo(state);
        ReadTouches(state.Touches);
        _state.Wheel = 0;
        _state.TypedText = "";
        _state.ButtonChanges.Clear();
        _state.KeyChanges.Clear();
    }

    // Like the window's touches: a finger began in the first frame that reads it, then it moved or stayed.
    // A lifted finger is simply gone.
    void ReadTouches(List<Touch> touches)
    {
        touches.Clear();
        for (var id = 0; id < _fingers.Count; id++)
        {
            var phase = id >= _fingersRead.Count ? TouchPhase.Began
                : _fingersRead[id] == _fingers[id] ? TouchPhase.Stationary : TouchPhase.Moved;
            touches.Add(new Touch(id, _fingers[id], phase));
        }
        _fingersRead.Clear();
        _fingersRead.AddRange(_fingers);
    }
}

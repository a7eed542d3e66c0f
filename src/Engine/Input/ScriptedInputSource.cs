using System.Numerics;

namespace MahjongTable.Engine;

/// <summary>
/// Input that a test sets by hand: what it holds is what the next frame reads. The wheel and typed
/// text count for one frame only.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    readonly InputState _state = new();

    public InputState State => _state;

    public void MoveMouse(Vector2 position) => _state.MousePosition = position;

    public void SetButton(int button, bool down) => _state.Buttons[button] = down;

    public void SetKey(Key key, bool down)
    {
        if (down) _state.KeysHeld.Add(key);
        else _state.KeysHeld.Remove(key);
    }

    public void Type(string text) => _state.TypedText += text;

    public void Scroll(float amount) => _state.Wheel += amount;

    /// <summary>Puts fingers on the screen (or moves them); an empty call lifts them all.</summary>
    public void SetTouches(params Vector2[] positions)
    {
        var previous = _state.Touches.ToDictionary(t => t.FingerId);
        _state.Touches.Clear();
        for (var i = 0; i < positions.Length; i++)
        {
            var phase = !previous.TryGetValue(i, out var before) ? TouchPhase.Began
                : before.Position == positions[i] ? TouchPhase.Stationary : TouchPhase.Moved;
            _state.Touches.Add(new Touch(i, positions[i], phase));
        }
    }

    public void Read(InputState state)
    {
        _state.CopyTo(state);
        _state.Wheel = 0;
        _state.TypedText = "";
    }
}

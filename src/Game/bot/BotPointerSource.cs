using MahjongTable.Engine;

namespace MahjongTable.Game.Bot;

/// <summary>
/// The input of an app whose pointer the scripted player holds: keys, typed text and the wheel come from
/// the window as ever, the mouse position, its buttons and the fingers from the scripted player alone.
/// </summary>
public sealed class BotPointerSource : IInputSource
{
    readonly IInputSource _window;
    readonly InputState _pointer = new();

    public BotPointerSource(IInputSource window, ScriptedInputSource pointer)
    {
        _window = window;
        Pointer = pointer;
    }

    /// <summary>What the scripted player writes to.</summary>
    public ScriptedInputSource Pointer { get; }

    public void Read(InputState state)
    {
        _window.Read(state);
        Pointer.Read(_pointer);
        state.MousePosition = _pointer.MousePosition;
        Array.Copy(_pointer.Buttons, state.Buttons, state.Buttons.Length);
        state.Touches.Clear();
        state.Touches.AddRange(_pointer.Touches);
    }
}

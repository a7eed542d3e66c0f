using MahjongTable.Engine;

namespace MahjongTable.Game.Bot;

/// <summary>
/// The input of an app whose pointer the scripted player holds: the mouse position, its buttons and the
/// fingers come from the scripted player alone; keys and typed text from the window and the scripted
/// player both (it types its chat lines), the wheel from the window.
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
        state.TypedText += _pointer.TypedText;
        state.KeysHeld.UnionWith(_pointer.KeysHeld);
        state.KeyChanges.AddRange(_pointer.KeyChanges);
    }
}

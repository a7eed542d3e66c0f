/*
 * Checks how BotPointerSource merges two input sources into one state. The window is loaded with
 * pointer, touch and key input and the scripted player with different values, so the result shows
 * which source each part came from.
 */
using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game.Bot;

namespace MahjongTable.Game.Tests.Bot;

public class BotPointerSourceTests
{
    [Fact]
    public void The_pointer_is_the_scripted_player_s_and_the_keys_are_the_window_s_and_the_player_s()
    {
        var window = new ScriptedInputSource();
        window.MoveMouse(new Vector2(10, 20));
        window.SetButton(MouseButton.LEFT, true);
        window.SetTouches(new Vector2(5, 5));
        window.SetKey(Key.D, true);
        window.Type("x");
        var source = new BotPointerSource(window, new ScriptedInputSource());
        source.Pointer.MoveMouse(new Vector2(300, 400));
        source.Pointer.SetButton(MouseButton.RIGHT, true);
        source.Pointer.SetKey(Key.Enter, true);
        source.Pointer.Type("y");

        var state = new InputState();
        source.Read(state);
        Assert.Equal(new Vector2(300, 400), state.MousePosition);
        // Only the scripted player's right button is down; the window's left button and its touch
        // are ignored.
        Assert.Equal(new[] { false, true, false }, state.Buttons);
        Assert.Empty(state.Touches);
        // Held keys are sorted before the comparison, while key changes and typed text must have
        // the window's entries first.
        Assert.Equal(new[] { Key.D, Key.Enter }, state.KeysHeld.Order());
        Assert.Equal(new[] { (Key.D, true), (Key.Enter, true) }, state.KeyChanges);
        Assert.Equal("xy", state.TypedText);
    }
}

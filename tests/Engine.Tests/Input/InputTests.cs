/*
 * Checks how raw key, mouse and touch changes become what a frame can read. The tests feed changes
 * into a scripted source, call Step to make a frame, then compare the device's Input with the
 * values expected for that frame. Changes count only from the next Step, so the order of feeding,
 * stepping and reading is the substance of each test. One test uses a source of its own that
 * reports nothing but a held state.
 */
using System.Numerics;

namespace MahjongTable.Engine.Tests.Input;

public class InputTests
{
    // Each frame: whether the control is held by the script, then what the frame reads as held, down and up.
    static readonly (bool Script, bool Held, bool Down, bool Up)[] PressScript =
    [
        (false, false, false, false),
        (true, true, true, false),
        (true, true, false, false),
        (false, false, false, true),
        (false, false, false, false),
        (true, true, true, false),
    ];

    /// <summary>
    /// The same script runs once with a mouse button and once with a key, so both kinds of control
    /// must obey the same rule.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_press_is_down_in_its_first_frame_and_up_in_the_first_frame_without_it(bool key)
    {
        using var device = new TestDevice();
        var input = device.Device.Input;
        foreach (var (script, held, down, up) in PressScript)
        {
            // The state is set before each step even when it has not changed. In the script's
            // third frame true is set a second time, and the frame must read held without down.
            if (key) device.Input.SetKey(Key.Space, script);
            else device.Input.SetButton(MouseButton.RIGHT, script);
            device.Step();
            var read = key
                ? (input.GetKey(Key.Space), input.GetKeyDown(Key.Space), input.GetKeyUp(Key.Space))
                : (input.GetMouseButton(MouseButton.RIGHT), input.GetMouseButtonDown(MouseButton.RIGHT), input.GetMouseButtonUp(MouseButton.RIGHT));
            Assert.Equal((held, down, up), read);
            // Looks at the other kind of control: while the key is pressed no mouse button may
            // read as held, and the reverse.
            Assert.False(key ? input.GetMouseButton(MouseButton.LEFT) : input.GetKey(Key.A));
        }
    }

    // Presses (d) and releases (u) set between two frames, a comma between frames; then what each frame
    // reads: H held, D down, U up, - nothing.
    [Theory]
    [InlineData("du,,", "HD,U,-")]
    [InlineData("dudu,,,,", "HD,U,HD,U,-")]
    [InlineData("d,ud,,", "HD,U,HD,H")]
    [InlineData("d,udu,,", "HD,U,HD,U")]
    public void Presses_and_releases_between_two_frames_reach_the_frames_one_by_one(string script, string frames)
    {
        // A fresh device for each kind of control keeps presses left waiting by the first pass out
        // of the second.
        foreach (var key in new[] { false, true })
        {
            using var device = new TestDevice();
            var input = device.Device.Input;
            var read = new List<string>();
            // Split keeps empty pieces, so trailing commas are frames without new changes. "du,,"
            // gives three frames: the press, the release that had to wait, then nothing.
            foreach (var between in script.Split(','))
            {
                // One change of the same control reaches each frame and the rest wait. With
                // "d,udu,," the second frame takes only the u, the third the d and the fourth the
                // last u, which reads HD,U,HD,U.
                foreach (var change in between)
                    if (key) device.Input.SetKey(Key.Enter, change == 'd');
                    else device.Input.SetButton(MouseButton.LEFT, change == 'd');
                device.Step();
                var (held, down, up) = key
                    ? (input.GetKey(Key.Enter), input.GetKeyDown(Key.Enter), input.GetKeyUp(Key.Enter))
                    : (input.GetMouseButton(MouseButton.LEFT), input.GetMouseButtonDown(MouseButton.LEFT), input.GetMouseButtonUp(MouseButton.LEFT));
                // The letters are joined in the fixed order H, D, U, which the expected strings
                // must follow.
                var text = (held ? "H" : "") + (down ? "D" : "") + (up ? "U" : "");
                read.Add(text == "" ? "-" : text);
            }
            Assert.Equal(frames, string.Join(",", read));
        }
    }

    [Fact]
    public void A_source_that_only_reports_held_states_is_followed()
    {
        // The source never says down or up, so the device has to work both out from the held state
        // of one frame and the next.
        var source = new HeldOnlySource();
        var device = new Device(new DeviceOptions { InputSource = source });
        var input = device.Input;
        source.Left = true;
        device.Step(TestDevice.FRAME);
        Assert.True(input.GetMouseButtonDown(MouseButton.LEFT));
        device.Step(TestDevice.FRAME);
        Assert.True(input.GetMouseButton(MouseButton.LEFT) && !input.GetMouseButtonDown(MouseButton.LEFT));
        source.Left = false;
        device.Step(TestDevice.FRAME);
        Assert.True(input.GetMouseButtonUp(MouseButton.LEFT));
    }

    sealed class HeldOnlySource : IInputSource
    {
        public bool Left;
        /// <summary>
        /// Writes the state afresh at each read, so a field left unchanged between two steps means
        /// the button is still held.
        /// </summary>
        public void Read(InputState state) => state.Buttons[MouseButton.LEFT] = Left;
    }

    [Fact]
    public void Input_read_in_a_frame_stays_the_same_until_the_next_frame()
    {
        using var device = new TestDevice();
        device.Input.SetButton(MouseButton.LEFT, true);
        device.Input.MoveMouse(new Vector2(10, 20));
        device.Step();
        // These changes come after the step, so the reads below must still show the press and the
        // position (10, 20) from before it.
        device.Input.SetButton(MouseButton.LEFT, false);
        device.Input.MoveMouse(new Vector2(30, 40));
        Assert.True(device.Device.Input.GetMouseButtonDown(MouseButton.LEFT));
        Assert.Equal(new Vector2(10, 20), device.Device.Input.MousePosition);
        // A button number that was never set reads as not held.
        Assert.False(device.Device.Input.GetMouseButton(7));
    }

    [Fact]
    public void The_wheel_and_typed_text_add_up_until_a_frame_reads_them_and_last_that_frame_only()
    {
        using var device = new TestDevice();
        var input = device.Device.Input;
        // Two turns before one frame are summed: 1 + 0.5 = 1.5, which a float holds exactly, so no
        // tolerance is needed.
        device.Input.Scroll(1);
        device.Input.Scroll(0.5f);
        device.Input.Type("ab");
        device.Input.Type("c");
        device.Input.MoveMouse(new Vector2(5, 6));

        device.Step();
        Assert.Equal(1.5f, input.MouseWheel);
        Assert.Equal("abc", input.TypedText);

        // Nothing is fed before this step. Wheel and text fall back to empty because they are
        // amounts per frame, while the mouse position is a state and stays.
        device.Step();
        Assert.Equal(0, input.MouseWheel);
        Assert.Equal("", input.TypedText);
        Assert.Equal(new Vector2(5, 6), input.MousePosition);
    }

    [Fact]
    public void A_finger_begins_once_then_stays_or_moves_and_is_gone_when_lifted()
    {
        using var device = new TestDevice();
        var input = device.Device.Input;
        var here = new Vector2(100, 200);
        var there = new Vector2(150, 200);
        // Reads the touches anew at each call, so it gives the phases of the latest step.
        TouchPhase[] Phases() => input.Touches.Select(t => t.Phase).ToArray();

        device.Input.SetTouches(here);
        device.Step();
        Assert.Equal(new Touch(0, here, TouchPhase.Began), Assert.Single(input.Touches));

        device.Step();
        Assert.Equal([TouchPhase.Stationary], Phases());

        device.Input.SetTouches(there);
        device.Step();
        Assert.Equal(new Touch(0, there, TouchPhase.Moved), input.GetTouch(0));
        device.Step();
        Assert.Equal([TouchPhase.Stationary], Phases());

        // The place in the argument list decides the finger: the first has not moved since the
        // last frame, and the second is new with id 1, though finger 0 once stood at the same
        // spot.
        device.Input.SetTouches(there, here);
        device.Step();
        Assert.Equal(2, input.TouchCount);
        Assert.Equal([TouchPhase.Stationary, TouchPhase.Began], Phases());
        Assert.Equal(1, input.GetTouch(1).FingerId);

        // No positions means that all fingers are lifted. The very next frame counts none, so a
        // lifted finger leaves no last touch to read.
        device.Input.SetTouches();
        device.Step();
        Assert.Equal(0, input.TouchCount);

        // The finger returns to a place used before, yet it begins again because a frame without
        // it lies between.
        device.Input.SetTouches(here);
        device.Step();
        Assert.Equal([TouchPhase.Began], Phases());
    }
}

/*
 * Operates the settings dialog with a scripted mouse or finger and checks its sliders, switches,
 * tabs, shift speed row and progress bar. DialogOnScreen builds the dialog on a canvas of its own,
 * converts points measured from the screen's centre into pixels and steps the device after each
 * input change. It collects the names of changed elements in Changes and the played sounds in
 * Audio. Tests put a control into a known state, click or drag at fixed coordinates, and compare
 * the values and those two records.
 */
using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game.Ui;

namespace MahjongTable.Game.Tests.Ui;

/// <summary>The settings dialog on a 1920 × 1080 screen, where a reference unit is one pixel from the screen's centre.</summary>
sealed class DialogOnScreen : IDisposable
{
    readonly Device.Scope _scope;
    readonly ScriptedInputSource _input = new();

    public DialogOnScreen()
    {
        Audio = new RecordingAudioSink();
        Device = new Device(new DeviceOptions { Screen = new Screen { Width = 1920, Height = 1080, Dpi = 100 }, InputSource = _input, AudioSink = Audio });
        _scope = Device.Enter();
        var host = new GameObject("host");
        var canvas = SettingsHost.NewCanvas(host);
        Dialog = new SettingsDialog(canvas.Root, host);
        // Names are added in the order of the changes and repeated if an element changes twice, so
        // the list also shows how often something was reported.
        Dialog.InputChanged += element => Changes.Add(element.Name);
        // One frame passes before the first input, so the dialog is laid out when a test starts.
        Frame();
    }

    public Device Device { get; }
    public RecordingAudioSink Audio { get; }
    public SettingsDialog Dialog { get; }
    public List<string> Changes { get; } = new();

    public void Frame() => Device.Step(1 / 60f);

    /// <summary>
    /// The centre of a 1920 by 1080 screen is at (960, 540), so the reference point (-190, 335)
    /// becomes the pixel (770, 875).
    /// </summary>
    static Vector2 Screen(Vector2 reference) => reference + new Vector2(960, 540);

    /// <summary>Presses at one point, moves to the other and lets go there, a few frames each.</summary>
    public void Drag(Vector2 from, Vector2 to, bool touch = false)
    {
        Put(from, touch, down: true);
        Put(to, touch, down: true);
        Put(to, touch, down: false);
    }

    public void Click(Vector2 at, bool touch = false) => Drag(at, at, touch);

    void Put(Vector2 reference, bool touch, bool down)
    {
        // A finger that lets go is an empty list of touches, whereas the mouse keeps its position
        // and only its button changes.
        if (touch) _input.SetTouches(down ? [Screen(reference)] : []);
        else
        {
            _input.MoveMouse(Screen(reference));
            _input.SetButton(MouseButton.LEFT, down);
        }
        Frame();
        Frame();
    }

    public void Dispose() => _scope.Dispose();
}

public class SettingsControlsTests
{
    // The suits slider runs from −190 to 470 across at height −105 on the first tab, values 1 to 4.
    [Theory]
    [InlineData(-190, 1)]
    [InlineData(-600, 1)]
    [InlineData(140, 2)]
    [InlineData(250, 3)]
    [InlineData(470, 4)]
    [InlineData(900, 4)]
    public void A_slider_snaps_to_a_whole_value_at_least_its_minimum_on_release(float releaseX, int expected)
    {
        using var screen = new DialogOnScreen();
        var slider = screen.Dialog.Sliders[SettingsDialog.SLIDER_SUITS];
        slider.SliderValue = 3;
        // The press lies left of the track, near its height, and still takes hold of the slider.
        // The release decides the value: 250 is (250+190)/660 of the way, times 4 makes 2.67,
        // which rounds to 3. At -190 the result is 0 and is raised to the minimum of 1; points
        // beyond the ends are clamped.
        screen.Drag(new Vector2(-560, -100), new Vector2(releaseX, -100));
        Assert.Equal(expected, slider.SliderValue);
        // The handle jumps to the snapped value, not to the release point: value 3 stands at -190
        // + 495 = 305. The track starts at 0 although the lowest allowed value is 1.
        Assert.Equal(-190 + 660f * expected / 4, slider.Slider.AnchoredPosition.X, 3);
        // One drag gives one report, even where it ends on the value 3 it started from.
        Assert.Equal([SettingsDialog.SLIDER_SUITS], screen.Changes);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_press_outside_the_band_leaves_the_slider_and_a_finger_drags_like_the_mouse(bool touch)
    {
        using var screen = new DialogOnScreen();
        var slider = screen.Dialog.Sliders[SettingsDialog.SLIDER_SUITS];
        slider.SliderValue = 3;
        // This press is 45 units below the slider's height of -105 and is ignored, while the one
        // at -110 further down is close enough to take hold.
        screen.Drag(new Vector2(0, -150), new Vector2(470, -150), touch);
        Assert.Equal(3, slider.SliderValue);
        screen.Drag(new Vector2(0, -110), new Vector2(-190, -110), touch);
        Assert.Equal(1, slider.SliderValue);
    }

    [Theory]
    [InlineData(SettingsDialog.SLIDER_CALL_VOLUME, -105, SettingsDialog.CALL_SAMPLE)]
    [InlineData(SettingsDialog.SLIDER_EFFECT_VOLUME, -205, SettingsDialog.EFFECT_SAMPLE)]
    public void A_volume_slider_plays_its_sample_at_the_loudness_it_is_set_to(string name, float y, string sample)
    {
        using var screen = new DialogOnScreen();
        // The volume sliders sit on the third tab, which has to be showing before they accept a
        // press.
        screen.Dialog.TabSwitcher.ActivateTab(2);
        var slider = screen.Dialog.Sliders[name];
        // The release at 30 percent of the track, x = 8, gives the value 30 on a scale to 100 and
        // a loudness of 0.3. The sample must be played once for the whole drag.
        screen.Drag(new Vector2(0, y), new Vector2(-190 + 660 * 0.3f, y));
        Assert.Equal(30, slider.SliderValue);
        var played = Assert.Single(screen.Audio.Played);
        Assert.Equal(sample, played.Clip);
        Assert.Equal(0.3f, played.Volume, 4);
    }

    [Fact]
    public void A_release_on_a_row_flips_its_pair_once_and_nowhere_else()
    {
        using var screen = new DialogOnScreen();
        var on = screen.Dialog.Find("AnimalsOn")!;
        var off = screen.Dialog.Find("AnimalsOff")!;
        on.SetActive(false);
        off.SetActive(true);
        // The point is 40 units above the row, halfway to the next one at 225, and belongs to
        // neither. The second click is at the right height but 280 units too far to the right.
        screen.Click(new Vector2(-285, 145 + 40));
        screen.Click(new Vector2(-285 + 280, 145));
        Assert.False(on.ActiveSelf);
        screen.Click(new Vector2(-285, 145), touch: true);
        Assert.True(on.ActiveSelf);
        Assert.False(off.ActiveSelf);
        // The pair reports under the name of its "On" element, and the two misses before have left
        // no entry.
        Assert.Equal(["AnimalsOn"], screen.Changes);
        // The rows of a hidden tab take nothing.
        screen.Click(new Vector2(-285, 225));
        Assert.Equal(["AnimalsOn", "DragonsWindsOn"], screen.Changes);
        screen.Dialog.TabSwitcher.ActivateTab(1);
        // The same point as the successful click, now with the second tab showing, so the hidden
        // row must keep its state.
        screen.Click(new Vector2(-285, 145));
        Assert.True(on.ActiveSelf);
    }

    [Fact]
    public void A_release_on_a_header_shows_its_tab_underlined_and_one_between_headers_changes_nothing()
    {
        using var screen = new DialogOnScreen();
        var switcher = screen.Dialog.TabSwitcher;
        // Asks for visibility including the parents, since an underline that is active under a
        // hidden parent would not be seen.
        bool[] Underlined() => Enumerable.Range(0, 3).Select(t => screen.Dialog.Find("ActiveTabUnderline" + t)!.ActiveInHierarchy).ToArray();
        Assert.Equal(0, switcher.ActiveTab);
        Assert.Equal([true, false, false], Underlined());
        // Lies between the first two headers and must leave the first tab showing.
        screen.Click(new Vector2(-190, 335));
        Assert.Equal(0, switcher.ActiveTab);
        screen.Click(new Vector2(0, 335));
        Assert.Equal(1, switcher.ActiveTab);
        Assert.Equal([false, true, false], switcher.Tabs.Select(t => t.ActiveSelf));
        Assert.Equal([false, true, false], Underlined());
        screen.Click(new Vector2(400, 335));
        Assert.Equal([false, false, true], Underlined());
    }

    [Fact]
    public void At_the_table_the_shift_speed_row_slows_down_left_of_the_middle_and_speeds_up_right_of_it()
    {
        using var screen = new DialogOnScreen();
        screen.Dialog.ShowShiftSpeed();
        Assert.False(screen.Dialog.ShiftSpeed.ActiveSelf, "away from the table there is no shift to adjust");
        // The shift speed row depends on a TouchShifter being present; it gets a frame before the
        // dialog is asked to show the row again.
        var shifter = new GameObject("touch").AddBehaviour<TouchShifter>();
        screen.Frame();
        screen.Dialog.TabSwitcher.ActivateTab(2);
        screen.Dialog.ShowShiftSpeed();
        Assert.Equal("Shift Speed 20", screen.Dialog.ShiftSpeedValue.Text);
        var speed = shifter.Speed;
        screen.Click(new Vector2(-90, -295));
        Assert.Equal("Shift Speed 19", screen.Dialog.ShiftSpeedValue.Text);
        // One step down divides the real speed by 1.2 while the number shown falls by one.
        Assert.Equal(speed / 1.2f, shifter.Speed, 4);
        // Ten frames, a sixth of a second, separate the clicks, so that each counts as a step of
        // its own: 19 goes to 20 and then to 21.
        for (var i = 0; i < 10; i++) screen.Frame();
        screen.Click(new Vector2(90, -295));
        for (var i = 0; i < 10; i++) screen.Frame();
        screen.Click(new Vector2(90, -295));
        Assert.Equal("Shift Speed 21", screen.Dialog.ShiftSpeedValue.Text);
    }

    [Fact]
    public void Every_caption_fits_beside_its_switch()
    {
        using var screen = new DialogOnScreen();
        foreach (var tab in screen.Dialog.TabSwitcher.Tabs)
        {
            screen.Dialog.TabSwitcher.ActivateTab(Array.IndexOf(screen.Dialog.TabSwitcher.Tabs, tab));
            // Rows of tabs that are not showing are skipped, so each tab is activated in turn to
            // have its captions measured.
            foreach (var toggle in screen.Dialog.Toggles.Where(t => t.Row.ActiveInHierarchy))
            {
                var caption = toggle.Row.Children.OfType<UiLabel>().Single();
                // Uses the width of the laid out text and not of the label's box, which could be
                // wider or narrower than the words.
                var captionRight = caption.Rect.X + caption.Layout.Bounds.Width;
                Assert.True(captionRight < toggle.MyOn.Rect.X, $"{caption.Text} ends at {captionRight}, under its switch at {toggle.MyOn.Rect.X}");
            }
        }
    }

    [Theory]
    [InlineData(150, 100)]
    [InlineData(-3, 0)]
    [InlineData(40, 40)]
    public void The_progress_bar_keeps_its_value_in_range_and_covers_that_share_of_its_background(float set, float expected)
    {
        using var screen = new DialogOnScreen();
        var bar = screen.Dialog.SetSize;
        bar.ProgressValue = set;
        screen.Frame();
        Assert.Equal(expected, bar.ProgressValue);
        // The foreground is sized as a share of the background: 40 gives four tenths of its width,
        // and 150 is held at 100 and fills it.
        Assert.Equal(bar.m_backgroundSprit.SizeDelta.X * expected / 100, bar.m_foregroundSprit.SizeDelta.X, 3);
        Assert.Equal(expected.ToString("0") + "%", bar.ValueLabel!.Text);
    }
}

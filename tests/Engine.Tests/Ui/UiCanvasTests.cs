/*
 * Checks the interface canvas from placing elements to pointer input and the draw list. Each test
 * builds its own CanvasFixture, adds elements under its root, sends input and steps the device so
 * that the canvas handles it. Elements are placed in canvas units with Y growing upwards, while
 * raw input and draw commands are in pixels. Positions given straight to the input or the device
 * are therefore multiplied by the canvas scale.
 */
using System.Numerics;

namespace MahjongTable.Engine.Tests.Ui;

public class UiCanvasTests
{
    /// <summary>
    /// The rectangle is the anchor span plus the size delta, set so that its pivot lies at the
    /// anchor point plus the position. In the third row x is 800 - 10 - 100 = 690 and y is 400 - 20
    /// - 50 = 330; in the fourth the width is 800 - 20 = 780, centred at 400, so x is 10.
    /// </summary>
    [Theory]
    // anchor min, anchor max, pivot, position, size delta => x, y, width, height in a 800 × 400 canvas
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, 350, 175, 100, 50)]
    [InlineData(0, 0, 0, 0, 0, 0, 10, 20, 100, 50, 10, 20, 100, 50)]
    [InlineData(1, 1, 1, 1, 1, 1, -10, -20, 100, 50, 690, 330, 100, 50)]
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -40, 10, 20, 780, 360)]
    [InlineData(0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 60, 0, 340, 800, 60)]
    public void Anchors_pivot_and_offsets_place_an_element_in_its_parent(float minX, float minY, float maxX, float maxY,
        float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY, float x, float y, float width, float height)
    {
        using var ui = new CanvasFixture();
        var element = ui.Root.Add(new UiElement
        {
            AnchorMin = new(minX, minY), AnchorMax = new(maxX, maxY), Pivot = new(pivotX, pivotY),
            AnchoredPosition = new(posX, posY), SizeDelta = new(sizeX, sizeY),
        });
        Assert.Equal(new UiRect(x, y, width, height), element.Rect);
    }

    [Fact]
    public void A_child_is_placed_in_its_parents_rectangle_and_stretch_keeps_margins()
    {
        using var ui = new CanvasFixture();
        var parent = ui.Root.Add(new UiElement());
        parent.Place(Vector2.Zero, new Vector2(100, 50), new Vector2(200, 100));
        var child = parent.Add(new UiElement());
        // The margins are left, bottom, right and top: x is 100 + 10, y is 50 + 20, the width is
        // 200 - 10 - 30 = 160 and the height is 100 - 20 - 40 = 40.
        child.Stretch(10, 20, 30, 40);
        Assert.Equal(new UiRect(110, 70, 160, 40), child.Rect);
    }

    /// <summary>
    /// In the second row the height alone would give 1280 / 1080, leaving only 607.5 units of
    /// width. That is under the minimum of 640, so the width decides and the scale is 720 / 640. In
    /// the third row the canvas is 1728 units wide, so the minimum has no effect.
    /// </summary>
    [Theory]
    [InlineData(1280, 800, 1080, 0, 800f / 1080)]
    [InlineData(720, 1280, 1080, 640, 720f / 640)]
    [InlineData(1280, 800, 1080, 640, 800f / 1080)]
    public void The_canvas_scales_its_reference_height_to_the_screen_unless_too_narrow(int width, int height, float reference, float minimumWidth, float scale)
    {
        using var ui = new CanvasFixture(width, height, reference);
        ui.Canvas.MinimumWidth = minimumWidth;
        Assert.Equal(scale, ui.Canvas.Scale, 5);
        Assert.Equal(width / scale, ui.Canvas.Bounds.Width, 2);
    }

    [Fact]
    public void A_button_clicks_when_released_over_it_and_not_when_dragged_off_or_covered()
    {
        using var ui = new CanvasFixture();
        var button = ui.Root.Add(new UiButton("Go", "Go"));
        button.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 80));
        var clicks = 0;
        button.Clicked += () => clicks++;

        ui.Click(new Vector2(150, 130));
        Assert.Equal(1, clicks);

        // The press lands on the button but the release does not, so the count must stay at 1.
        ui.Click(new Vector2(150, 130), releaseAt: new Vector2(500, 300));
        Assert.Equal(1, clicks);

        button.Interactable = false;
        ui.Click(new Vector2(150, 130));
        Assert.Equal(1, clicks);
        button.Interactable = true;

        // A later sibling lies above earlier ones, so this panel takes the press although the
        // button beneath is interactable again.
        var cover = ui.Root.Add(new UiPanel("Cover"));
        cover.Place(Vector2.Zero, new Vector2(0, 0), new Vector2(400, 400));
        ui.Click(new Vector2(150, 130));
        Assert.Equal(1, clicks);

        cover.SetActive(false);
        ui.Click(new Vector2(150, 130));
        Assert.Equal(2, clicks);

        // A quick click: pressed and released before the next frame.
        ui.Input.MoveMouse(new Vector2(150, 130) * ui.Canvas.Scale);
        ui.Input.SetButton(MouseButton.LEFT, true);
        ui.Input.SetButton(MouseButton.LEFT, false);
        // Both button changes arrive before the first step, when the button is already up again.
        // Looking only at its current state would miss the click.
        ui.Device.Step(2);
        Assert.Equal(3, clicks);
    }

    [Fact]
    public void A_finger_taps_a_button_where_it_was_lifted()
    {
        using var ui = new CanvasFixture();
        var button = ui.Root.Add(new UiButton());
        button.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 80));
        var clicks = 0;
        button.Clicked += () => clicks++;
        // Parks the mouse away from the button, so that only the touch position can produce the
        // click.
        ui.Input.MoveMouse(Vector2.Zero);
        ui.Input.SetTouches(new Vector2(150, 130) * ui.Canvas.Scale);
        ui.Device.Step();
        // No finger is left to give a position, so the release has to count at the place last
        // touched.
        ui.Input.SetTouches();
        ui.Device.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_device_knows_when_the_pointer_is_over_an_element_that_takes_presses()
    {
        using var ui = new CanvasFixture();
        var panel = ui.Root.Add(new UiPanel());
        panel.Place(Vector2.Zero, new Vector2(0, 0), new Vector2(100, 100));
        // A label without links does not take presses, so the pointer over it must not count as
        // over the interface.
        var label = ui.Root.Add(new UiLabel { Text = "just words" });
        label.Place(Vector2.Zero, new Vector2(300, 300), new Vector2(100, 100));
        var scale = ui.Canvas.Scale;

        Assert.True(ui.Device.Device.IsPointerOverUi(new Vector2(50, 50) * scale));
        Assert.False(ui.Device.Device.IsPointerOverUi(new Vector2(200, 50) * scale));
        Assert.False(ui.Device.Device.IsPointerOverUi(new Vector2(350, 350) * scale));

        // A canvas whose game object is inactive no longer claims the pointer, even where its
        // panel was.
        ui.Canvas.GameObject.SetActive(false);
        Assert.False(ui.Device.Device.IsPointerOverUi(new Vector2(50, 50) * scale));
    }

    [Fact]
    public void The_draw_list_holds_the_shown_elements_in_pixels_with_clips_around_clipped_children()
    {
        using var ui = new CanvasFixture();
        var panel = ui.Root.Add(new UiPanel { Colour = UiColours.Black, ClipChildren = true });
        panel.Place(Vector2.Zero, new Vector2(10, 10), new Vector2(300, 100));
        var label = panel.Add(new UiLabel { Text = "<b>Hello</b> there" });
        label.Stretch();
        ui.Root.Add(new UiLabel { Text = "hidden" }).SetActive(false);

        var commands = ui.Canvas.BuildDrawList().Commands;

        // The canvas scale is 2 here, so 10 becomes 20 and the label's size of 36 is drawn at 72.
        // The panel's own rectangle comes before the clip, which encloses only its children. The
        // bold tag splits the label into two runs, and the hidden label adds none.
        Assert.Collection(commands,
            c => Assert.Equal(new UiRect(20, 20, 600, 200), Assert.IsType<UiDrawRect>(c).Rect),
            c => Assert.IsType<UiPushClip>(c),
            c => Assert.Equal(("Hello", UiFontStyle.Bold, 72f), Run(c)),
            c => Assert.Equal((" there", UiFontStyle.Regular, 72f), Run(c)),
            c => Assert.IsType<UiPopClip>(c));
    }

    [Fact]
    public void A_click_on_a_link_of_a_label_reports_its_id()
    {
        using var ui = new CanvasFixture();
        var label = ui.Root.Add(new UiLabel { Text = "read <link=help>the help</link>", WordWrap = false });
        label.Place(Vector2.Zero, new Vector2(0, 0), new Vector2(600, 60));
        var links = new List<string>();
        label.LinkClicked += links.Add;
        // Takes the click position from the layout, so the test does not depend on how wide "read
        // " is in the font.
        var glyph = label.Layout.Glyphs.First(g => g.Link == "help");
        ui.Click(new Vector2(glyph.Origin.X + 2, 30));
        // This lands on "read", outside the link, and must report nothing.
        ui.Click(new Vector2(5, 30));
        Assert.Equal(new[] { "help" }, links);
    }

    [Fact]
    public void Toggles_flip_on_click_and_sliders_follow_the_pointer_within_their_range()
    {
        using var ui = new CanvasFixture();
        var toggle = ui.Root.Add(new UiToggle("T", "Sound"));
        toggle.Place(Vector2.Zero, new Vector2(0, 0), new Vector2(200, 50));
        var slider = ui.Root.Add(new UiSlider { Minimum = 0, Maximum = 100, WholeNumbers = true });
        slider.Place(Vector2.Zero, new Vector2(0, 200), new Vector2(240, 40));
        var changes = new List<float>();
        slider.ValueChanged += changes.Add;

        ui.Click(new Vector2(20, 25));
        Assert.True(toggle.IsOn);
        ui.Click(new Vector2(20, 25));
        Assert.False(toggle.IsOn);

        // the track runs from x 20 to 220
        ui.Press(new Vector2(120, 220));
        Assert.Equal(50, slider.Value);
        // No release comes in between, so this is a drag. It goes far past the end of the track
        // and the value stops at the maximum.
        ui.Press(new Vector2(1000, 220));
        ui.Release(new Vector2(1000, 220));
        Assert.Equal(100, slider.Value);
        // Letting go at the same place must not report the value a second time.
        Assert.Equal(new[] { 50f, 100f }, changes);
    }

    /// <summary>
    /// Fails the test when the command is not a text; otherwise it returns the parts as a tuple
    /// that one Equal can compare.
    /// </summary>
    static (string, UiFontStyle, float) Run(UiDrawCommand command)
    {
        var text = Assert.IsType<UiDrawText>(command);
        return (text.Text, text.Font, text.Size);
    }
}

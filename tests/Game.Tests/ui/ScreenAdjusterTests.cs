/*
 * Plays finger movements to a ScreenAdjuster on a simulated 1000 by 600 touch screen and reads the
 * cushion flags afterwards. Adjuster sets up the device, Slide moves two fingers over several
 * frames, and the holding tests place the fingers themselves and let time run. The flags are
 * static but belong to the device, so they are read and set inside its Run.
 */
using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game.Ui;

namespace MahjongTable.Game.Tests.Ui;

/// <summary>Two-finger gestures switch the screen's side and bottom cushions.</summary>
public class ScreenAdjusterTests
{
    const int W = 1000;
    const int H = 600;

    /// <summary>
    /// Y grows upwards, and each corner point lies 50 pixels in from both edges.
    /// </summary>
    static readonly Vector2 BottomLeft = new(50, 50);
    static readonly Vector2 BottomRight = new(950, 50);
    static readonly Vector2 TopLeft = new(50, 550);
    static readonly Vector2 TopRight = new(950, 550);
    static readonly Vector2 Middle = new(500, 300);

    static TouchDevice Adjuster(string model = "PC")
    {
        var device = new TouchDevice(W, H, 100, model);
        device.Run(() => new GameObject("Screen").AddBehaviour<ScreenAdjuster>());
        // One frame passes so that the behaviour is running before the first finger goes down.
        device.Frames();
        return device;
    }

    /// <summary>Two fingers go down at the first pair of points, slide over some frames to the second and lift.</summary>
    static void Slide(TouchDevice device, (Vector2, Vector2) from, (Vector2, Vector2) to)
    {
        // Seven positions, from t = 0 to t = 1, so both ends are really touched. From the bottom
        // to the top corners the fingers rise 500 / 6, about 83 pixels, per frame.
        for (var step = 0; step <= 6; step++)
        {
            var t = step / 6f;
            device.Input.SetTouches(Vector2.Lerp(from.Item1, to.Item1, t), Vector2.Lerp(from.Item2, to.Item2, t));
            device.Frames();
        }
        // The gesture is only complete once a frame has seen the screen without fingers.
        device.Input.SetTouches();
        device.Frames();
    }

    public static TheoryData<string, bool> Gestures => new()
    {
        // Where the fingers start and where they lift, whether the side cushion switches.
        { "bottom corners to top corners", true },
        { "bottom corners to the middle", false },
        { "middle to top corners", false },
        { "top corners to top corners", false },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void Fingers_slid_from_the_bottom_corners_to_the_top_corners_switch_the_side_cushion(string gesture, bool switches)
    {
        var device = Adjuster();
        // Each refused case breaks one condition: a wrong end, a wrong start, or no way travelled
        // from the bottom.
        var (from, to) = gesture switch
        {
            "bottom corners to top corners" => ((BottomLeft, BottomRight), (TopLeft, TopRight)),
            "bottom corners to the middle" => ((BottomLeft, BottomRight), (Middle, Middle + new Vector2(200, 0))),
            "middle to top corners" => ((Middle, Middle + new Vector2(200, 0)), (TopLeft, TopRight)),
            _ => ((TopLeft, TopRight), (TopLeft, TopRight)),
        };
        Slide(device, from, to);
        Assert.Equal(switches, device.Run(() => ScreenAdjuster.HasCushion));
        Assert.False(device.Run(() => ScreenAdjuster.HasBottomCushion));

        if (!switches) return;
        Slide(device, from, to);
        Assert.False(device.Run(() => ScreenAdjuster.HasCushion), "the same gesture switches it back");
    }

    [Theory]
    [InlineData(0.4f, true)]
    [InlineData(0.2f, false)]
    public void Two_fingers_held_together_near_the_bottom_for_0_3_s_switch_the_bottom_cushion(float seconds, bool switches)
    {
        var device = Adjuster();
        // The fingers are 40 pixels apart and 40 above the bottom edge. Times of 0.4 and 0.2
        // seconds lie on either side of the 0.3 second limit.
        device.Input.SetTouches(new Vector2(480, 40), new Vector2(520, 40));
        device.Seconds(seconds);
        device.Input.SetTouches();
        device.Frames();
        Assert.Equal(switches, device.Run(() => ScreenAdjuster.HasBottomCushion));
        Assert.False(device.Run(() => ScreenAdjuster.HasCushion));
    }

    [Fact]
    public void Fingers_together_that_part_before_0_3_s_switch_nothing()
    {
        var device = Adjuster();
        device.Input.SetTouches(new Vector2(480, 40), new Vector2(520, 40));
        device.Seconds(0.1f);
        // The fingers stay down for 0.6 seconds in all, longer than the limit, but 800 pixels
        // apart after the first 0.1. Time spent apart must not count.
        device.Input.SetTouches(new Vector2(100, 40), new Vector2(900, 40));
        device.Seconds(0.5f);
        device.Input.SetTouches();
        device.Frames();
        Assert.False(device.Run(() => ScreenAdjuster.HasBottomCushion));
    }

    [Theory]
    [InlineData("PC", false)]
    [InlineData("iPhone14,2", true)]
    public void The_side_cushion_starts_on_on_an_iPhone_and_a_moved_flag_or_plate_takes_the_bottom_cushion_away(string model, bool iPhone)
    {
        var device = Adjuster(model);
        Assert.Equal(iPhone, device.Run(() => ScreenAdjuster.HasCushion));
        // The flag is set directly, so the test does not depend on the holding gesture.
        device.Run(() => Globals.HasBottomCushion = true);
        device.Run(() => ScreenAdjuster.BottomReady = false);
        Assert.False(device.Run(() => ScreenAdjuster.HasBottomCushion));
        // Becoming ready again brings the bottom cushion back only on the iPhone model; on the PC
        // it stays off.
        device.Run(() => ScreenAdjuster.BottomReady = true);
        Assert.Equal(iPhone, device.Run(() => ScreenAdjuster.HasBottomCushion));
    }
}

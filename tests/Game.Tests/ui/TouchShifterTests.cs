using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game.Ui;

namespace MahjongTable.Game.Tests.Ui;

/// <summary>The point a dragged object follows moves out from under the finger, never under the mouse.</summary>
public class TouchShifterTests
{
    const int WIDTH = 1000;
    const float DPI = 100;

    /// <summary>The full shift on this screen: 3/8 inch plus 11.25 % of the width.</summary>
    const float FULL = 0.375f * DPI + 0.1125f * WIDTH;

    /// <summary>The cap of the shift as a share of the full shift: 3/8 inch plus 1.25 % of the width.</summary>
    const float CAP = (0.375f * DPI + 0.0125f * WIDTH) / FULL;

    static (TouchDevice, TouchShifter) Shifter()
    {
        var device = new TouchDevice(WIDTH, 600, DPI);
        var shifter = device.Run(() => new GameObject("Touch").AddBehaviour<TouchShifter>());
        device.Frames();
        return (device, shifter);
    }

    /// <summary>Holds one finger at the point for the given time, asking for the shifted point every frame, and returns the last.</summary>
    static Vector3 Hold(TouchDevice device, Vector2 finger, float seconds, bool forHand = false, Vector2? movedTo = null)
    {
        device.Input.SetTouches(finger);
        device.Frames();
        var result = device.Run(() => TouchShifter.AdjustedTouchPosition(new Vector3(finger, 0), forHand));
        if (movedTo is { } moved)
        {
            device.Input.SetTouches(moved);
            finger = moved;
        }
        for (var t = 0f; t < seconds; t += TouchDevice.FRAME)
        {
            device.Frames();
            result = device.Run(() => TouchShifter.AdjustedTouchPosition(new Vector3(finger, 0), forHand));
        }
        return result;
    }

    [Fact]
    public void With_the_mouse_nothing_shifts()
    {
        var (device, _) = Shifter();
        device.Input.MoveMouse(new Vector2(500, 300));
        device.Input.SetButton(MouseButton.LEFT, true);
        device.Seconds(1);
        Assert.Equal(new Vector3(500, 300, 0), device.Run(() => TouchShifter.AdjustedTouchPosition(new Vector3(500, 300, 0), true)));
    }

    public static TheoryData<float, bool, float> Holds => new()
    {
        // Seconds the finger is held still, whether the player is left-handed, the expected shift in pixels (left negative).
        { 0.1f, false, 0 },
        { 0.14f, false, 0 },
        { 0.5f, false, -FULL * CAP },
        { 0.5f, true, FULL * CAP },
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void A_held_finger_stays_under_the_point_for_0_15_s_then_the_point_moves_off_to_the_hands_side(float seconds, bool leftHanded, float shift)
    {
        var (device, _) = Shifter();
        device.Run(() => Globals.leftHanded = leftHanded);
        var finger = new Vector2(500, 300);
        var shifted = Hold(device, finger, seconds);
        Assert.Equal(finger.X + shift, shifted.X, 2);
        Assert.Equal(finger.Y, shifted.Y);
    }

    [Fact]
    public void A_finger_that_moves_off_more_than_a_tenth_of_an_inch_starts_the_shift_at_once()
    {
        var (device, _) = Shifter();
        var still = Hold(device, new Vector2(500, 300), 0.1f);
        var (device2, _) = Shifter();
        var moved = Hold(device2, new Vector2(500, 300), 0.1f, movedTo: new Vector2(520, 300));
        Assert.Equal(500, still.X, 2);
        Assert.True(moved.X < 520 - 10, $"the moved finger's point shifted ({moved.X})");
    }

    public static TheoryData<float, float> Edges => new()
    {
        // Distance of a right-handed player's finger from the right edge, the expected shift as a share of the full one.
        { 0, 0 },
        { 0.1f * FULL, 0.25f },
        { 0.2f * FULL, CAP },
        { 0.4f * FULL, CAP },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void Near_the_edge_on_the_hands_side_the_shift_shrinks_to_nothing(float fromEdge, float share)
    {
        var (device, _) = Shifter();
        var finger = new Vector2(WIDTH - fromEdge, 300);
        var shifted = Hold(device, finger, 1);
        Assert.Equal(finger.X - share * FULL, shifted.X, 1);
    }

    [Theory]
    [InlineData(20, 1)]
    [InlineData(600, 0)]
    public void For_hand_placement_without_the_tile_near_the_finger_the_cap_grows_towards_the_bottom(float y, float towardsFull)
    {
        var (device, _) = Shifter();
        device.Run(() => Globals.TileNearFinger = false);
        var finger = new Vector2(500, y);
        var shifted = Hold(device, finger, 1, forHand: true);
        var share = CAP + (1 - CAP) * towardsFull;
        Assert.Equal(finger.X - share * FULL * MathF.Min(1, (WIDTH - 500) / (0.4f * FULL)), shifted.X, 1);
    }

    [Fact]
    public void The_speed_control_slows_on_the_left_half_and_speeds_up_on_the_right_at_most_every_0_1_s()
    {
        var (device, shifter) = Shifter();
        device.Input.MoveMouse(new Vector2(900, 300));
        device.Frames();
        device.Run(shifter.AdjustSpeed);
        device.Run(shifter.AdjustSpeed);
        Assert.Equal("Shift Speed 21", shifter.SpeedText);
        Assert.Equal(4 * 1.2f, shifter.Speed, 4);
        device.Seconds(0.2f);
        device.Input.MoveMouse(new Vector2(100, 300));
        device.Frames();
        device.Run(shifter.AdjustSpeed);
        Assert.Equal("Shift Speed 20", shifter.SpeedText);
        Assert.Equal(4, shifter.Speed, 4);
    }
}

/*
 * Checks that game state belongs to one simulated device and that mouse and touch input turn into
 * table presses under the right conditions. Each test builds its own TableFixture, feeds a device
 * input, steps frames and reads Presses, which holds the times of accepted presses for each
 * device. Globals and GameController.one depend on the current device, so they are read inside
 * Run.
 */
using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game;

namespace MahjongTable.Simulation.Controller;

public class TableControllerTests
{
    [Fact]
    public void Each_device_holds_its_own_globals_and_controller()
    {
        // Each device changes a different global and the other is read back: 180 tiles on device 0
        // must leave 144 on device 1.
        var table = new TableFixture(2);
        table.Sim[0].Run(() => Globals.numTiles = 180);
        table.Sim[1].Run(() => Globals.roomName = "1234");

        Assert.Equal(180, table.Sim[0].Run(() => Globals.numTiles));
        Assert.Equal(144, table.Sim[1].Run(() => Globals.numTiles));
        Assert.Null(table.Sim[0].Run(() => Globals.roomName));
        var first = table.Sim[0].Run(() => GameController.one);
        var second = table.Sim[1].Run(() => GameController.one);
        Assert.NotSame(first, second);
        Assert.Same(table.Sim[0].Device, first.Device);
        Assert.True(table.Sim[1].Run(() => Globals.LastSeenPlaying));
    }

    [Fact]
    public void A_press_within_the_cool_down_is_ignored()
    {
        var table = new TableFixture(1);
        var centre = table.Sim[0].ScreenCentre;
        table.Click(0, centre);
        // Stops two frames short of 0.3 seconds, so the second press still falls within the
        // cool-down.
        table.Sim.Seconds(0.3 - 2 * Simulation.Harness.Simulation.FRAME_SECONDS);
        table.Click(0, centre);
        Assert.Single(table.Presses[0]);

        table.Sim.Seconds(0.5);
        table.Click(0, centre);
        Assert.Equal(2, table.Presses[0].Count);
        // A loose bound: the two waits alone add up to nearly 0.8 seconds.
        Assert.True(table.Presses[0][1] - table.Presses[0][0] >= 0.5);
    }

    [Fact]
    public void A_press_over_the_interface_is_ignored_and_starts_no_cool_down()
    {
        var table = new TableFixture(1);
        var device = table.Sim[0];
        // Both clicks share y 400, so x decides: 100 lies within the panel's 0 to 200 and 640 does
        // not.
        device.Device.AddUiHitTest(new ScreenPanel(0, 200));
        table.Click(0, new Vector2(100, 400));
        Assert.Empty(table.Presses[0]);
        // Zero here is what lets the next click count without any wait.
        Assert.Equal(0, device.Run(() => GameController.one.TimeUntilMouseDownAllowed));

        table.Click(0, new Vector2(640, 400));
        Assert.Single(table.Presses[0]);
    }

    [Fact]
    public void Two_fingers_never_press_and_one_finger_does()
    {
        var table = new TableFixture(1);
        var input = table.Sim[0].Input;
        input.SetTouches(new Vector2(600, 400), new Vector2(700, 400));
        table.Sim.Frames(3);
        input.SetTouches();
        table.Sim.Frame();
        Assert.Empty(table.Presses[0]);
        // The two fingers pinched the view in, and a finger on a zoomed view only zooms back out.
        table.Sim[0].Run(() => GameController.one.UnzoomNow());

        input.SetTouches(new Vector2(640, 400));
        table.Sim.Frame();
        Assert.Single(table.Presses[0]);
        Assert.True(table.Sim[0].Run(() => GameController.one.IsTouching));
    }

    [Fact]
    public void Touch_time_grows_while_a_finger_stays_and_ends_when_it_lifts()
    {
        var table = new TableFixture(1);
        var input = table.Sim[0].Input;
        input.SetTouches(new Vector2(640, 400));
        // The first frame starts the touch and the other 30 add time; at 60 frames a second that
        // is 0.5 seconds, while counting all 31 would give 0.517 and miss the range.
        table.Sim.Frames(31);
        var controller = table.Sim[0].Run(() => GameController.one);
        Assert.InRange(controller.TouchTime, 0.49f, 0.51f);
        input.SetTouches();
        table.Sim.Frame();
        Assert.False(controller.IsTouching);
    }
}

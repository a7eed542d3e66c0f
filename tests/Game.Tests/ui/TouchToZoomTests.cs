/*
 * Drives a camera carrying TouchToZoom through scripted touches or mouse input and checks its
 * field of view and position. Each test gets a fresh device and camera from ZoomCamera, sets
 * input, steps frames so that it takes effect, then lifts everything and expects the starting view
 * again.
 */
using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game.Ui;

namespace MahjongTable.Game.Tests.Ui;

/// <summary>A camera pinched or zoomed and panned within its bounds, springing back when the fingers or the button lift.</summary>
public class TouchToZoomTests
{
    static readonly Vector3 Start = new(0, 10, -8);

    static (TouchDevice, Camera) ZoomCamera(bool touch)
    {
        var device = new TouchDevice(1000, 500, touch: touch);
        var camera = device.Run(() =>
        {
            var holder = new GameObject("ZoomCamera");
            holder.Transform.Position = Start;
            var lens = holder.AddBehaviour<Camera>();
            lens.FieldOfView = 40;
            holder.AddBehaviour<TouchToZoom>();
            return lens;
        });
        // One frame passes with no finger or button down before a test sends input.
        device.Frames();
        return (device, camera);
    }

    /// <summary>
    /// Each pixel of spread is worth 0.1 degrees here: 100 to 300 takes 40 down to 20. The second
    /// and fourth rows would reach -40 and 85, so they stop at the bounds 10 and 75.
    /// </summary>
    [Theory]
    [InlineData(100, 300, 20)]
    [InlineData(100, 900, 10)]
    [InlineData(400, 100, 70)]
    [InlineData(500, 50, 75)]
    public void Two_fingers_spreading_narrow_the_view_within_its_bounds(float spreadFrom, float spreadTo, float fieldOfView)
    {
        var (device, camera) = ZoomCamera(touch: true);
        var centre = new Vector2(500, 250);
        // Step 0 sets the fingers down at the starting spread; the ten after it change the spread
        // evenly about a fixed centre.
        for (var step = 0; step <= 10; step++)
        {
            var half = (spreadFrom + (spreadTo - spreadFrom) * step / 10f) / 2;
            device.Input.SetTouches(centre - new Vector2(half, 0), centre + new Vector2(half, 0));
            device.Frames();
        }
        Assert.Equal(fieldOfView, camera.FieldOfView, 3);

        device.Input.SetTouches();
        device.Frames();
        Assert.Equal(40, camera.FieldOfView);
    }

    [Fact]
    public void One_finger_pans_against_its_movement_within_the_bounds_and_the_view_springs_back_when_it_lifts()
    {
        var (device, camera) = ZoomCamera(touch: true);
        device.Input.SetTouches(new Vector2(500, 250));
        device.Frames();
        device.Input.SetTouches(new Vector2(550, 275));
        device.Frames();
        // 50 pixels across and 25 up, each a twentieth of the screen, move the camera by -1 in x
        // and z.
        Assert.Equal(new Vector3(-1, 10, -9), camera.Transform.Position);

        device.Input.SetTouches(new Vector2(1000, 500));
        device.Frames();
        // Half a screen each way would give x -10 and z -18; the bounds hold them at -5 and -15.
        Assert.Equal(new Vector3(-5, 10, -15), camera.Transform.Position);

        device.Input.SetTouches();
        device.Frames();
        Assert.Equal(Start, camera.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_touch_the_mouse_pans_with_the_left_button_and_the_wheel_zooms_a_camera_that_is_on(bool on)
    {
        var (device, camera) = ZoomCamera(touch: false);
        camera.Enabled = on;
        device.Input.MoveMouse(new Vector2(500, 250));
        device.Input.SetButton(MouseButton.LEFT, true);
        device.Frames();
        device.Input.MoveMouse(new Vector2(450, 250));
        device.Input.Scroll(2);
        device.Frames();
        Assert.Equal(on ? new Vector3(1, 10, -8) : Start, camera.Transform.Position);
        // Two wheel steps take 10 degrees off the 40; a disabled camera ignores both wheel and
        // drag.
        Assert.Equal(on ? 30 : 40, camera.FieldOfView);

        device.Input.SetButton(MouseButton.LEFT, false);
        device.Frames();
        Assert.Equal(Start, camera.Transform.Position);
        Assert.Equal(40, camera.FieldOfView);
    }
}

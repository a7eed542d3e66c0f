using System.Numerics;
using MahjongTable.Game;
using MahjongTable.Simulation.Harness;

namespace MahjongTable.Simulation.Markers;

/// <summary>Presses, moves and lets go of the mouse at table points, worked out through the device's own camera.</summary>
static class MarkerPointer
{
    public const int MOVE_FRAMES = 8;

    /// <summary>The table press cool-down and a little more, between two gestures of one device.</summary>
    public const int REST_FRAMES = 36;

    public static Vector2 ScreenPoint(SimulatedDevice device, Vector3 world) => device.Run(() =>
    {
        var screen = Globals.myCamera!.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    });

    /// <summary>Presses at the table point and moves, still pressed, to the other point over several frames.</summary>
    public static void PressAndMove(Harness.Simulation sim, SimulatedDevice device, Vector3 from, Vector3 to)
    {
        var press = ScreenPoint(device, from);
        var target = ScreenPoint(device, to);
        device.Mouse(press, true);
        sim.Frame();
        for (var step = 1; step <= MOVE_FRAMES; step++)
        {
            device.Mouse(Vector2.Lerp(press, target, step / (float)MOVE_FRAMES), true);
            sim.Frame();
        }
    }

    /// <summary>Lets go where the mouse is and waits out the press cool-down.</summary>
    public static void Release(Harness.Simulation sim, SimulatedDevice device)
    {
        device.Mouse(device.Input.State.MousePosition, false);
        sim.Frames(REST_FRAMES);
    }

    /// <summary>A whole drag from one table point to another.</summary>
    public static void Drag(Harness.Simulation sim, SimulatedDevice device, Vector3 from, Vector3 to)
    {
        PressAndMove(sim, device, from, to);
        Release(sim, device);
    }
}

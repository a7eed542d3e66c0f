using System.Collections;
using System.Numerics;
using MahjongTable.Game;

namespace MahjongTable.Simulation.Harness;

/// <summary>What scripted pointer gestures share: screen points through the device's own camera, and gestures run side by side.</summary>
static class PointerGestures
{
    /// <summary>The screen point of a world point through the current device's table camera.</summary>
    public static Vector2 ScreenPoint(Vector3 world)
    {
        var screen = Globals.myCamera!.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>Runs the gestures one step a frame each until all have ended, failing after the time-out.</summary>
    public static void Play(Simulation sim, IEnumerable<IEnumerator> gestures)
    {
        var running = gestures.ToList();
        for (var frame = 0; running.Count > 0; frame++)
        {
            Assert.True(frame < TableSimulation.MAX_FRAMES, "the gestures did not end");
            running.RemoveAll(gesture => !gesture.MoveNext());
            sim.Frame();
        }
    }
}

using System.Collections;
using System.Numerics;
using MahjongTable.Game;
using MahjongTable.Simulation.Harness;

namespace MahjongTable.Simulation.Accessories;

/// <summary>
/// Presses, drags and taps at table points through a device's mouse, as a player would, at screen
/// points worked out through that device's own camera. Gestures run side by side, one step a frame.
/// </summary>
sealed class AccessoryPointer
{
    public const int MOVE_FRAMES = 12;

    /// <summary>The table's press cool-down lies between two gestures of one device.</summary>
    const int REST_FRAMES = 36;

    readonly TableSimulation _table;

    public AccessoryPointer(TableSimulation table) => _table = table;

    /// <summary>A press at one table point, moved to another in steps, then let go there.</summary>
    public IEnumerator Drag(int device, Vector3 from, Vector3 to)
    {
        var sim = _table.Sim[device];
        var press = sim.Run(() => PointerGestures.ScreenPoint(from));
        var release = sim.Run(() => PointerGestures.ScreenPoint(to));
        sim.Mouse(press, true);
        yield return null;
        for (var step = 1; step <= MOVE_FRAMES; step++)
        {
            sim.Mouse(Vector2.Lerp(press, release, step / (float)MOVE_FRAMES), true);
            yield return null;
        }
        sim.Mouse(release, false);
        for (var rest = 0; rest < REST_FRAMES; rest++) yield return null;
    }

    /// <summary>A press and a release at one table point, a frame apart.</summary>
    public IEnumerator Tap(int device, Vector3 at)
    {
        var sim = _table.Sim[device];
        var point = sim.Run(() => PointerGestures.ScreenPoint(at));
        sim.Mouse(point, true);
        yield return null;
        sim.Mouse(point, false);
        for (var rest = 0; rest < REST_FRAMES; rest++) yield return null;
    }

    /// <summary>Runs the gestures side by side until all have ended, failing after the time-out.</summary>
    public void Play(params IEnumerator[] gestures) => PointerGestures.Play(_table.Sim, gestures);
}

using System.Collections;
using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Tiles;
using MahjongTable.Simulation.Harness;

namespace MahjongTable.Simulation.Tiles;

/// <summary>
/// Plays tiles through the devices' mouse, as a person would: press on a tile, move in steps, let go,
/// at screen points worked out through each device's own camera. Several gestures run at once, one
/// step per frame each, so players can race.
/// </summary>
sealed class TablePointer
{
    public const int MOVE_FRAMES = 8;

    /// <summary>The press cool-down of the table lies between two gestures of one device.</summary>
    const int REST_FRAMES = 36;

    readonly TileTables _tables;

    public TablePointer(TileTables tables) => _tables = tables;

    /// <summary>A drag of the tile from where it lies until its player sees it over the table point.</summary>
    public IEnumerator Drag(int device, int tileIdx, Vector3 target)
    {
        var sim = _tables.Sim[device];
        var (press, offset) = sim.Run(() =>
        {
            var position = GameController.one.TileC(tileIdx)!.Transform.Position;
            var screen = PointerGestures.ScreenPoint(position);
            var under = TileController.getMouseHitPosition(new Vector3(screen, 0)) ?? position;
            return (screen, position - under);
        });
        sim.Mouse(press, true);
        yield return null;
        // The player lets go where they see the carried tile over the target.
        var release = sim.Run(() => PointerGestures.ScreenPoint((TileController.CarriedOver(target) - offset) with { Y = 0 }));
        for (var step = 1; step <= MOVE_FRAMES; step++)
        {
            sim.Mouse(Vector2.Lerp(press, release, step / (float)MOVE_FRAMES), true);
            yield return null;
        }
        sim.Mouse(release, false);
        for (var rest = 0; rest < REST_FRAMES; rest++) yield return null;
    }

    /// <summary>A press on the tile and a release on the same spot, by the device's player, held for some frames.</summary>
    public IEnumerator Click(int device, int tileIdx, int heldFrames = 3)
    {
        var sim = _tables.Sim[device];
        var press = sim.Run(() => PointerGestures.ScreenPoint(GameController.one.TileC(tileIdx)!.Transform.Position));
        sim.Mouse(press, true);
        for (var held = 0; held < heldFrames; held++) yield return null;
        sim.Mouse(press, false);
        for (var rest = 0; rest < REST_FRAMES; rest++) yield return null;
    }

    /// <summary>Runs the gestures side by side until all have ended, failing after the time-out.</summary>
    public void Play(params IEnumerator[] gestures) => PointerGestures.Play(_tables.Sim, gestures);
}

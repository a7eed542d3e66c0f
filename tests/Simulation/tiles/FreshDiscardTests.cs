/*
 * Checks on two simulated devices how a fresh discard behaves over time and how malformed layout
 * messages are turned away. The first test follows one tile on the device that dropped it, where
 * exact values are asserted, and on the other device, which is polled until it catches up. Its
 * phases are timed from one another, restAt and nudgedAt being read as one phase ends, so the
 * order of the steps matters. Frames advances the simulation and counts the steps until a
 * condition holds.
 */
using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Tiles;

namespace MahjongTable.Simulation.Tiles;

public class FreshDiscardTests
{
    const int COUNTER = 70;
    const int DISCARD = 71;
    const int NEXT_DISCARD = 72;
    const int GRABBED = 73;

    /// <summary>
    /// Converts limits and durations in seconds into the frame counts that Frames takes and
    /// returns.
    /// </summary>
    static readonly int FramesPerSecond = (int)Math.Round(1 / Harness.Simulation.FRAME_SECONDS);

    [Fact]
    public void A_fresh_discard_shrinks_onto_its_counter_then_nudges_the_table_until_somebody_grabs_a_tile()
    {
        var tables = new TileTables(2, latencyMs: 40, jitterMs: 10);
        var drops = new TileDrops(tables);
        var side = tables.SideOf(1);
        var slot0 = tables.On(1, _ => TileController.CemeterySlotToPosition(0, side, 0));
        // The counter takes slot 0 first, so the discard that follows comes to rest on top of it,
        // at ELEVATION_ON_COUNTER.
        drops.Drop(1, COUNTER, slot0, GameController.COUNTER_TAG);
        drops.Drop(1, DISCARD, TileDrops.PilePoint(side), TileDrops.PileTag(side));

        // Looks the tile up in the given device's own table, so mine and theirs are two
        // controllers for the same tile index.
        TileController Tile(int device, int idx) => tables.On(device, table => table.TileC(idx)!);
        var mine = Tile(1, DISCARD);
        var theirs = Tile(0, DISCARD);
        // The drop came back from the server within the frame just run: the shrinking has only begun.
        Assert.Equal(TileController.SCALE_ENLARGED, mine.Transform.LocalScale, 4);
        Assert.Equal(TileController.LIFT_ENLARGED, mine.Transform.Position.Y, 4);
        Assert.True(mine.IsScalingToCemetery && mine.Look!.CastsShadow);
        tables.Sim.Until(() => theirs.Look!.CastsShadow, TileTables.MAX_FRAMES, "the shadow switched on on the other device");

        // Halfway it is still large and high, then it comes to rest on the counter after 1.6 s.
        tables.Sim.Seconds(0.8);
        Assert.InRange(mine.Transform.LocalScale, 0.9f, 1.19f);
        Assert.InRange(mine.Transform.Position.Y, 0.0161f, 0.0275f);
        // The 0.8 s already run plus 0.7 to 0.85 s here put the whole shrink between 1.5 and 1.65
        // s. A shrink that never ended would return the full 2 s of frames and miss the range.
        var shrinking = Frames(tables, () => !mine.IsScalingToCemetery, 2 * FramesPerSecond);
        Assert.InRange(shrinking, 0.7 * FramesPerSecond, 0.85 * FramesPerSecond);
        var restAt = tables.Sim.Now;
        var rest = slot0 with { Y = TileController.ELEVATION_ON_COUNTER };
        Assert.Equal(TileController.SCALE_CEMETERY, mine.Transform.LocalScale);
        Assert.True(Vector3.Distance(rest, mine.Transform.Position) < 1e-6f);
        Assert.False(mine.Look!.CastsShadow);
        tables.Sim.Until(() => !theirs.Look!.CastsShadow && Vector3.Distance(rest, theirs.Transform.Position) < GameController.precision,
            TileTables.MAX_FRAMES, "the other device seeing the discard at rest");

        // 1.5 s later the last discard nudges, seen on both devices, and comes back exactly; 3 s later again.
        Frames(tables, () => mine.IsReminding, 2 * FramesPerSecond);
        Assert.InRange(tables.Sim.Now - restAt, 1.45, 1.55);
        float mineMoved = 0, theirsMoved = 0;
        // The condition doubles as a probe: before each step it records the farthest distance from
        // rest on both devices, then tests whether the nudge has ended.
        Frames(tables, () =>
        {
            mineMoved = MathF.Max(mineMoved, Vector3.Distance(rest, mine.Transform.Position));
            theirsMoved = MathF.Max(theirsMoved, Vector3.Distance(rest, theirs.Transform.Position));
            return !mine.IsReminding;
        }, FramesPerSecond);
        // The ceiling is 0.0027 times the length of (1.6, 2.2), about 2.72, which gives roughly
        // 0.0073.
        Assert.InRange(mineMoved, 0.006f, 0.0027f * new Vector2(1.6f, 2.2f).Length() + 1e-6f);
        Assert.True(theirsMoved > 0.001f, $"the other device saw the nudge ({theirsMoved})");
        Assert.Equal(rest, mine.Transform.Position);
        var nudgedAt = tables.Sim.Now;
        Frames(tables, () => mine.IsReminding, 4 * FramesPerSecond);
        Assert.InRange(tables.Sim.Now - nudgedAt, 2.95, 3.05);

        // Anybody grabbing any tile ends the nudges for good.
        tables.On(0, table => table.TileC(GRABBED)!.Reserve());
        tables.Sim.Until(() => !mine.IsReminding, TileTables.MAX_FRAMES, "the nudge ended");
        // A result equal to the limit means that no check found the tile nudging; one hit would
        // have ended the count early.
        Assert.Equal(TileTables.MAX_FRAMES, Frames(tables, () => mine.IsReminding, TileTables.MAX_FRAMES));
        tables.On(0, table => table.TileC(GRABBED)!.Release());

        // A new discard on the other device brings its own reminder there; the old one stays quiet.
        drops.Drop(0, NEXT_DISCARD, TileDrops.PilePoint(tables.SideOf(0)), TileDrops.PileTag(tables.SideOf(0)));
        var next = Tile(0, NEXT_DISCARD);
        Assert.True(Frames(tables, () => next.IsReminding, 4 * FramesPerSecond) < 4 * FramesPerSecond);
        Assert.False(mine.IsReminding);
        tables.Sim.Logs.AssertNoErrors();
    }

    [Fact]
    public void A_layout_message_naming_no_side_or_no_tile_is_dropped_with_one_warning_and_changes_nothing()
    {
        var tables = new TileTables(2);
        var drops = new TileDrops(tables);
        var side = tables.SideOf(1);
        drops.Drop(1, DISCARD, TileDrops.PilePoint(side), TileDrops.PileTag(side));
        drops.Drop(1, NEXT_DISCARD, TileDrops.MeldPoint(side, -0.3f), TileDrops.MeldTag(side));
        tables.Settle(d => MeldAndDiscardLayoutTests.Layout(tables, d), "the layouts");
        var before = MeldAndDiscardLayoutTests.Layout(tables, 0);

        tables.On(1, table =>
        {
            var tile = table.TileC(DISCARD)!;
            tile.SendToAll(nameof(TileController.fixPlayerExposedSpacingPlease), 7, -1);
            tile.SendToAll(nameof(TileController.fixPlayerExposedSpacingPlease), side, 9999);
            tile.SendToAll(nameof(TileController.fixPlayerCemeterySpacingPlease), 9999, -1);
            tile.SendToAll(nameof(TileController.fixPlayerCemeterySpacingPlease), -1, -5);
        });
        // No change is expected, so there is no condition to wait for; a fixed second lets the
        // messages arrive.
        tables.Sim.Seconds(1);

        // Two bad messages of each kind, each reported once by both devices, the sender included,
        // make 2 × 2 = 4 warnings.
        Assert.Equal(4, tables.Sim.Logs.Count(LogLevel.Warning, "meld layout"));
        Assert.Equal(4, tables.Sim.Logs.Count(LogLevel.Warning, "discard layout"));
        for (var d = 0; d < 2; d++) Assert.Equal(before, MeldAndDiscardLayoutTests.Layout(tables, d));
        tables.Sim.Logs.AssertNoErrors();
    }

    /// <summary>Steps until the condition holds, at most the given number of frames; the number of frames stepped.</summary>
    static int Frames(TileTables tables, Func<bool> condition, int maxFrames)
    {
        // The condition is tested before each step, so 0 means it held already. It is not tested
        // again after the last allowed step, so maxFrames only says that no earlier check
        // succeeded.
        var frames = 0;
        while (frames < maxFrames && !condition())
        {
            tables.Sim.Frame();
            frames++;
        }
        return frames;
    }
}

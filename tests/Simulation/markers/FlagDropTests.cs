/*
 * Drags the local player's flag with simulated mouse or finger input on a one-device table and
 * checks where it comes to rest. Places are given as depth and lateral offset from the player's
 * side and turned into world points by LocalFrame, so the tests hold whichever side the device
 * gets. MarkerPointer turns those points into screen positions and also waits out the press
 * cool-down, which is needed before a second gesture can begin.
 */
using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Tiles;
using MahjongTable.Simulation.Harness;

namespace MahjongTable.Simulation.Markers;

/// <summary>Where a flag that the player carries from the parking spot ends when it is let go.</summary>
public class FlagDropTests
{
    static Vector3 ParkingSpot(int side) => LocalFrame.Point(side, 0.385f, -0.33f, 0);

    public static TheoryData<string, float, float, bool> Drops => new()
    {
        // What the flag is let go over, its depth and lateral place seen from the player, whether it stays on the table.
        { "the table", 0.1f, 0.05f, true },
        { "beyond the table's limit", 0.395f, 0.1f, false },
        { "the parking spot", 0.385f, -0.34f, false },
        { "the far side's edge", -0.39f, 0.1f, false },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_flag_let_go_stays_on_the_table_or_goes_below_it(string over, float depth, float lateral, bool stays)
    {
        var table = new TableSimulation(1);
        var side = table.SideOf(0);
        // The target lies at table height, so a flag that stays is compared with it only in X and
        // Z; its height is checked separately.
        var target = LocalFrame.Point(side, depth, lateral, 0);
        MarkerPointer.Drag(table.Sim, table.Sim[0], ParkingSpot(side), target);

        var flag = table.On(0, _ => FlagController.LocalFlag!.Transform.Position);
        if (stays)
        {
            Assert.Equal(FlagController.FLAG_CARRY_HEIGHT, flag.Y, 4);
            Assert.True(Vector2.Distance(new(flag.X, flag.Z), new(target.X, target.Z)) < 0.005f, $"over {over} the flag stands where it was let go");
        }
        else
        {
            // A flag let go anywhere else does not stay near the pointer but goes to one fixed
            // place, so the whole vector is compared.
            Assert.Equal(FlagController._hiddenPos, flag);
        }
        table.Sim.Logs.AssertNoErrors();
    }

    [Fact]
    public void A_flag_let_go_over_a_tile_rests_just_above_the_tiles_top_under_the_pointer()
    {
        var table = new TableSimulation(1);
        var side = table.SideOf(0);
        // A top-row tile of the opposite wall, in the middle: the camera sees its top.
        var tile = table.On(0, t => Enumerable.Range(0, Globals.numTiles).Where(w => w % 2 == 1)
            .Select(w => t.TileC(t.WallIdxToTileIdxPlease(w))!.Transform.Position)
            .OrderBy(p => LocalFrame.Depth(p, side) < -0.2f ? MathF.Abs(LocalFrame.Lateral(p, side)) : float.PositiveInfinity).First());
        // With Y set to 0 the mouse aims at the table point beneath the tile. The camera's ray
        // meets the tile first, so the pointer is over the tile all the same.
        MarkerPointer.Drag(table.Sim, table.Sim[0], ParkingSpot(side), tile with { Y = 0 });

        // Letting go leaves the mouse where it was, so this is still the screen point of the drop.
        var release = table.Sim[0].Input.State.MousePosition;
        var top = table.On(0, _ =>
        {
            // The expected height comes from the same ray the pointer makes through the camera,
            // leaving out hidden tiles and objects that ignore rays.
            var ray = Globals.myCamera!.ScreenPointToRay(release);
            Physics.Raycast(ray, out var hit, float.PositiveInfinity, ~((1 << Globals.HIDDEN_TILES_LAYER) | (1 << Physics.IGNORE_RAYCAST_LAYER)));
            return hit.Point;
        });
        var flag = table.On(0, _ => FlagController.LocalFlag!.Transform.Position);
        // Without this check the test could pass on bare table, where the hit has a height of
        // about 0 and the next assert would hold too.
        Assert.True(top.Y > 0.005f, "the pointer was over the tile");
        Assert.Equal(top.Y + FlagController.FLAG_CARRY_HEIGHT, flag.Y, 4);
        table.Sim.Logs.AssertNoErrors();
    }

    [Fact]
    public void A_planted_flag_is_picked_up_where_it_stands_and_a_second_finger_puts_it_back()
    {
        var table = new TableSimulation(1);
        var side = table.SideOf(0);
        var first = LocalFrame.Point(side, 0.1f, 0.05f, 0);
        MarkerPointer.Drag(table.Sim, table.Sim[0], ParkingSpot(side), first);
        var planted = table.On(0, _ => FlagController.LocalFlag!.Transform.Position);

        // The press goes to the flag's own place on the screen, not to the parking spot, because
        // the flag has already been moved.
        var press = MarkerPointer.ScreenPoint(table.Sim[0], planted);
        var input = table.Sim[0].Input;
        input.SetTouches(press);
        table.Sim.Frame();
        input.SetTouches(press + new Vector2(40, 0));
        table.Sim.Frame();
        // The first finger has carried the flag 40 pixels by now. The second finger, 200 pixels
        // from the press, must end that drag and undo it, not drop the flag where it hovers.
        input.SetTouches(press + new Vector2(40, 0), press + new Vector2(200, 0));
        table.Sim.Frame();
        input.SetTouches();
        table.Sim.Frames(MarkerPointer.REST_FRAMES);

        // The comparison is exact: the flag must return to its stored place and not merely near
        // it.
        Assert.Equal(planted, table.On(0, _ => FlagController.LocalFlag!.Transform.Position));
        table.Sim.Logs.AssertNoErrors();
    }
}

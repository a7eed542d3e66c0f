using System.Numerics;
using MahjongTable.Game;
using MahjongTable.Game.Tiles;
using MahjongTable.Simulation.Tiles;

namespace MahjongTable.Simulation.Markers;

/// <summary>A tile dragged by a finger moves out from under it to the player's left once the finger has been down a moment; by the mouse it does not.</summary>
public class TouchDragTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tile_held_by_a_finger_moves_out_to_the_left_of_it(bool leftHanded)
    {
        var byMouse = HeldTile(touch: false, leftHanded);
        var byFinger = HeldTile(touch: true, leftHanded);
        var side = 0;
        var shift = LocalFrame.Lateral(byFinger, side) - LocalFrame.Lateral(byMouse, side);
        if (leftHanded) Assert.True(shift > 0.01f, $"the finger's tile lies right of the mouse's by {shift}");
        else Assert.True(shift < -0.01f, $"the finger's tile lies left of the mouse's by {-shift}");
        Assert.Equal(LocalFrame.Depth(byMouse, side), LocalFrame.Depth(byFinger, side), 2);
    }

    /// <summary>Where a hand tile is while its player holds it over the discards after half a second.</summary>
    static Vector3 HeldTile(bool touch, bool leftHanded)
    {
        var tables = new TileTables(1);
        PlayState.Deal(tables);
        var device = tables.Sim[0];
        Assert.Equal(0, tables.SideOf(0));
        device.Run(() => Globals.leftHanded = leftHanded);
        var tile = device.Run(() => PlayState.HandTiles(0)[6]);
        var press = MarkerPointer.ScreenPoint(device, device.Run(() => tile.Transform.Position));
        var target = MarkerPointer.ScreenPoint(device, LocalFrame.Point(0, 0.12f, 0, 0));
        for (var step = 0; step <= MarkerPointer.MOVE_FRAMES; step++)
        {
            var point = Vector2.Lerp(press, target, step / (float)MarkerPointer.MOVE_FRAMES);
            if (touch) device.Input.SetTouches(point);
            else device.Mouse(point, true);
            tables.Sim.Frame();
        }
        tables.Sim.Seconds(0.5);
        var held = device.Run(() => tile.Transform.Position);
        Assert.True(device.Run(() => tile.IsDragging), "the tile is still held");
        if (touch) device.Input.SetTouches();
        else device.Mouse(target, false);
        tables.Sim.Frames(MarkerPointer.REST_FRAMES);
        tables.Sim.Logs.AssertNoErrors();
        return held;
    }
}

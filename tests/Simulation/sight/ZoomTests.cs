using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Accessories;
using MahjongTable.Simulation.Accessories;
using MahjongTable.Simulation.Harness;

namespace MahjongTable.Simulation.Sight;

/// <summary>The right-button zoom towards the table and the left click that ends it.</summary>
public class ZoomTests
{
    [Fact]
    public void The_click_that_zooms_back_out_does_nothing_else()
    {
        var table = new TableSimulation(2);
        var device = table.Sim[0];
        var centre = device.Run(() => PointerGestures.ScreenPoint(new Vector3(0.01f, 0, -0.01f)));
        var home = device.Run(() => Globals.myCamera!.Transform.Position);
        var pointer = new AccessoryPointer(table);

        device.Input.MoveMouse(centre);
        device.Input.SetButton(MouseButton.RIGHT, true);
        table.Sim.Frame();
        device.Input.MoveMouse(centre + new Vector2(0, -200));
        table.Sim.Frames(5);
        device.Input.SetButton(MouseButton.RIGHT, false);
        table.Sim.Frame();
        Assert.True(Vector3.Distance(home, device.Run(() => Globals.myCamera!.Transform.Position)) > 0.1f, "the view moved in");

        // A tap on the middle of the table, where the round indicator takes presses.
        pointer.Play(pointer.Tap(0, new Vector3(0.01f, 0, -0.01f)));
        Assert.Equal(home, device.Run(() => Globals.myCamera!.Transform.Position));
        table.Sim.Seconds(1);
        Assert.All(Enumerable.Range(0, 2), d => Assert.Equal(0, table.Sim[d].Run(() => RoundIndicator.One!.CurrentRound)));

        // Zoomed out, the same tap turns the round.
        pointer.Play(pointer.Tap(0, new Vector3(0.01f, 0, -0.01f)));
        table.Settle(d => table.Sim[d].Run(() => RoundIndicator.One!.CurrentRound), "the round after the tap");
        Assert.Equal(1, table.Sim[1].Run(() => RoundIndicator.One!.CurrentRound));
    }
}

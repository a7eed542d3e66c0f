using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Simulation.Harness;

namespace MahjongTable.Simulation.Controller;

/// <summary>Devices that have each opened the table scene alone, with the presses each controller accepted.</summary>
sealed class TableFixture : TableSimulation
{
    public TableFixture(int devices) : base(devices, alone: true)
    {
        foreach (var device in Sim.Devices)
        {
            var presses = new List<double>();
            Presses.Add(presses);
            device.Run(() => GameController.one.PressAccepted += _ => presses.Add(device.Device.Clock.RealTimeSinceStartup));
        }
    }

    /// <summary>Per device, the real time of every accepted press.</summary>
    public List<List<double>> Presses { get; } = new();

    /// <summary>A left click at the point: one frame down, one frame up.</summary>
    public void Click(int device, System.Numerics.Vector2 point)
    {
        Sim[device].Mouse(point, leftDown: true);
        Sim.Frame();
        Sim[device].Mouse(point, leftDown: false);
        Sim.Frame();
    }
}

/// <summary>An interface element covering a rectangle of the screen.</summary>
sealed class ScreenPanel(float left, float right) : IPointerOverUi
{
    public bool IsPointerOver(System.Numerics.Vector2 screenPoint) => screenPoint.X >= left && screenPoint.X < right;
}

using MahjongTable.Engine;
using MahjongTable.Game;

namespace MahjongTable.Desktop.Rendering;

/// <summary>The camera the window shows: the table's own camera when it has one, else the first one switched on.</summary>
static class ViewCamera
{
    public static Camera? Find(Device device)
    {
        using var scope = device.Enter();
        var mine = Globals.myCamera;
        if (mine is { IsRunning: true }) return mine;
        return device.Objects.BehavioursOfType<Camera>().FirstOrDefault(c => c.IsRunning);
    }
}

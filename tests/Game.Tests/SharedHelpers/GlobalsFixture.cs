using MahjongTable.Engine;

namespace MahjongTable.Game.Tests.SharedHelpers;

/// <summary>Runs a test's body as a fresh device with the given screen.</summary>
static class OnDevice
{
    public static T Run<T>(Func<T> body, int width = 1000, int height = 500, float dpi = 100)
    {
        var device = new Device(new DeviceOptions { Screen = new Screen { Width = width, Height = height, Dpi = dpi } });
        using var scope = device.Enter();
        return body();
    }
}

/*
 * Checks how a table's controller keeps its connection alive, resets on a reload and words the
 * report of a loss. The tests put simulated devices in a room, advance them through the simulation
 * and compare what the controllers show. Code that touches GameController.one or the reload
 * manager goes through a device's Run, so that it reaches that device's own instance.
 */
using System.Text.RegularExpressions;
using MahjongTable.Game;
using MahjongTable.Simulation.Harness;

namespace MahjongTable.Simulation.Controller;

public class ConnectionTests
{
    static (Simulation.Harness.Simulation Sim, SimulatedRoom Room) TableInRoom(int devices)
    {
        var table = new TableSimulation(devices);
        return (table.Sim, table.Room);
    }

    [Fact]
    public void The_keep_alive_stops_after_the_idle_time_out_and_restarts_with_the_next_press()
    {
        var (sim, _) = TableInRoom(1);
        var device = sim[0];
        var serviced = new List<double>();
        // Notes the device's real time at each servicing; the test uses only the number of
        // entries.
        device.Run(() => GameController.one.ConnectionServiced += () => serviced.Add(device.Device.Clock.RealTimeSinceStartup));

        // Two services in 11 seconds, and one in the 5.1 seconds after the press below, fit an
        // interval of about five seconds.
        sim.Seconds(11);
        Assert.Equal(2, serviced.Count);

        // Jump the device's real time past the idle limit, as a long absence would.
        device.Device.Clock.AddRealTime(GameController.TIMEOUT_SECONDS);
        // Drops the two earlier entries, so that only services after the jump count.
        serviced.Clear();
        sim.Seconds(11);
        Assert.Empty(serviced);

        // The press needs a frame to be seen. The release is set before the idle time is read and
        // takes effect in the frames that follow.
        device.Mouse(device.ScreenCentre, leftDown: true);
        sim.Frame();
        device.Mouse(device.ScreenCentre, leftDown: false);
        Assert.True(device.Run(() => GameController.one.IdleTime) < 1);
        sim.Seconds(5.1);
        Assert.Single(serviced);
    }

    [Fact]
    public void A_reload_started_on_one_device_resets_the_snapshot_and_tracking_on_every_device()
    {
        var (sim, _) = TableInRoom(2);
        var before = new List<object>();
        foreach (var device in sim.Devices)
            device.Run(() =>
            {
                // Gives every device state that the reset has to undo: tile 5 maps to 5 now and
                // must give -1 afterwards, so the later checks cannot pass on untouched devices.
                Game.Persistence.ReloadManager.One.IsUp = true;
                Assert.Equal(5, GameController.one.TileIdxToWallIdxPlease(5));
                before.Add(Game.Persistence.ReloadManager.One.Current);
            });

        // Only the second device asks for the reset; the half second gives it time to reach the
        // first.
        sim[1].Run(() => GameController.one.ResetOnReload());
        sim.Seconds(0.5);

        for (var i = 0; i < sim.Devices.Count; i++)
        {
            var (isUp, current, wallIndex) = sim[i].Run(() =>
                (Game.Persistence.ReloadManager.One.IsUp, (object)Game.Persistence.ReloadManager.One.Current, GameController.one.TileIdxToWallIdxPlease(5)));
            Assert.False(isUp);
            // Compared by reference: the snapshot must be a new object, even if its content were
            // equal.
            Assert.NotSame(before[i], current);
            Assert.Equal(-1, wallIndex);
        }
    }

    [Fact]
    public void A_loss_while_paused_reports_the_pause_up_to_the_loss()
    {
        var (sim, room) = TableInRoom(2);
        var device = sim[1];
        // Two seconds without focus, then 30 seconds paused. The device is still paused when the
        // connection drops, so the report has to count a pause that has not ended.
        device.Device.SetFocus(false);
        sim.Seconds(2);
        device.Device.SetFocus(true);
        device.Device.SetPaused(true);
        sim.Seconds(30);
        room.DropConnection(1);
        sim.Until(() => device.Run(() => GameController.one.DisconnectionText) != null, 600, "the loss to be reported");

        var text = device.Run(() => GameController.one.DisconnectionText)!;
        var match = Regex.Match(text, @"^disconnected due to (\w+) \(idle (\d+)s (\d+)s (\d+)s (\d+)s\)$");
        Assert.True(match.Success, text);
        Assert.Equal("ConnectionLost", match.Groups[1].Value);
        // 2 + 30 gives 32 seconds idle, with one more allowed for the time around the steps. The
        // next two numbers must show the 2 and the 30 separately.
        Assert.InRange(int.Parse(match.Groups[2].Value), 32, 33);
        Assert.Equal("2", match.Groups[3].Value);
        Assert.Equal("30", match.Groups[4].Value);
        Assert.Equal("0", match.Groups[5].Value);
    }
}

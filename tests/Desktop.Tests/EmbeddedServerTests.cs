/*
 * Starts the desktop app as headless processes and checks the room server that one app hosts for
 * the apps of its machine. Each test gets a port from FreePort or HoldPorts and passes it as
 * --port, which is how the apps of one test find the same server. What the tests judge is the
 * processes' output, error text and exit codes, and in the first test also the server's health
 * report.
 */
using System.Net.Http.Json;
using MahjongTable.Desktop.App;
using MahjongTable.RoomServer;

namespace MahjongTable.Desktop.Tests;

/// <summary>The room server the apps of one machine share, as players meet it: started by one app, used by all.</summary>
public class EmbeddedServerTests
{
    /// <summary>
    /// Limits a whole test, not a single wait: the token source made from it starts counting at
    /// once and is shared by the waits that follow.
    /// </summary>
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    [Fact]
    public async Task A_player_stays_at_the_table_when_the_app_that_started_the_server_exits()
    {
        using var cancel = new CancellationTokenSource(Timeout);
        var port = FreePort();
        var data = Directory.CreateTempSubdirectory("mahjong-embedded-").FullName;
        // The starter leaves the table a while after both sit at it.
        using var starter = EndToEndApp.Headless(data, "--port", $"{port}", "--profile", "a", "--name", "A", "--create",
            "--start-when-players", "2", "--exit-after", "20");
        var code = await EndToEndTests.GameCodeAsync(starter, cancel.Token);
        using var player = EndToEndApp.Headless(data, "--port", $"{port}", "--profile", "b", "--name", "B", "--join", code);
        foreach (var app in new[] { starter, player })
            await app.WaitForLineAsync(line => line == AppSession.SCENE_LINE + "Mahjong-GameScene", "the table scene", cancel.Token);

        // The exit has to come before the health checks, because until then the starter's own
        // connection could still be counted.
        Assert.Equal(0, await starter.WaitForExitAsync(cancel.Token));
        using var http = new HttpClient();
        // Three checks a second apart show that the server stays up after the starter's exit, not
        // just that it answers once.
        for (var check = 0; check < 3; check++)
        {
            await Task.Delay(TimeSpan.FromSeconds(1), cancel.Token);
            var health = await http.GetFromJsonAsync($"http://127.0.0.1:{port}{RoomServerApp.HEALTH_PATH}", HealthJson.Default.HealthReport,
                cancel.Token);
            // One room and one connection, so only B is left; a starter still counted would make
            // the second number 2.
            Assert.Equal((1, 1), (health!.Rooms, health.Connections));
        }
        Assert.DoesNotContain("Disconnected", player.Errors);
    }

    [Fact]
    public async Task An_address_the_server_cannot_listen_at_ends_the_app_with_one_line()
    {
        // The address belongs to a range reserved for documentation, so no local interface should
        // own it and binding fails whatever the port.
        var run = await AppRun.Headless(Timeout, "--headless", "--listen", "192.0.2.1", "--port", $"{FreePort()}");

        Assert.Equal(1, run.ExitCode);
        // Without RemoveEmptyEntries the newline at the end would make one printed line count as
        // two.
        var lines = run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, run.Errors);
        Assert.StartsWith("the room server cannot listen at 192.0.2.1: ", lines[0]);
    }

    [Fact]
    public async Task The_lobby_runs_while_the_server_is_sought_and_the_app_says_why_none_can_be_had()
    {
        using var cancel = new CancellationTokenSource(Timeout);
        // Every port the app tries accepts connections and never answers, so each question waits for its time-out.
        var (port, holders) = HoldPorts(EmbeddedRoomServer.PORTS_TRIED);
        try
        {
            var data = Directory.CreateTempSubdirectory("mahjong-embedded-").FullName;
            using var app = EndToEndApp.Headless(data, "--port", $"{port}", "--name", "A", "--create");

            await app.WaitForLineAsync(line => line == AppSession.SCENE_LINE + "Mahjong-LobbyScene", "the lobby scene", cancel.Token);
            // Checked as soon as the lobby shows: the message must still be missing then, which
            // proves that the lobby did not wait for the search to end.
            Assert.DoesNotContain("held by other programs", app.Errors);
            // The range includes both ends: from port 40000 with three ports tried, the text names
            // 40000 to 40002.
            var said = $"the room server cannot be started: ports {port} to {port + EmbeddedRoomServer.PORTS_TRIED - 1} are held by other programs";
            while (!app.Errors.Contains(said)) await Task.Delay(100, cancel.Token);
        }
        finally
        {
            foreach (var holder in holders) holder.Stop();
        }
    }

    /// <summary>Holds a run of loopback ports with listeners that never accept; returns the first port.</summary>
    static (int Port, List<System.Net.Sockets.TcpListener> Holders) HoldPorts(int count)
    {
        while (true)
        {
            // Only the first port is known to be free, so the whole run is claimed below and a new
            // start is picked if any port of it is taken.
            var first = FreePort();
            var holders = new List<System.Net.Sockets.TcpListener>();
            try
            {
                for (var port = first; port < first + count; port++)
                {
                    var holder = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, port);
                    // Listening is enough for the system to complete connections into the backlog,
                    // so a client connects and then hears nothing.
                    holder.Start();
                    holders.Add(holder);
                }
                return (first, holders);
            }
            catch (System.Net.Sockets.SocketException)
            {
                // One of the run is taken: try another.
                foreach (var holder in holders) holder.Stop();
            }
        }
    }

    /// <summary>
    /// Port 0 lets the system choose. The listener closes on return, so the port is free but not
    /// reserved, and the caller should bind it soon.
    /// </summary>
    internal static int FreePort()
    {
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
    }
}

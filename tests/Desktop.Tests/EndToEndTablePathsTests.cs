using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using com.kestrom.vantrelle;
using MahjongTable.Game.Persistence;

namespace MahjongTable.Desktop.Tests;

/// <summary>
/// Four scripted players as processes at one table of a real room server, through what must lose
/// nothing: a player leaving by the menu's Exit and coming back through the lobby's button, a new game
/// and a reload; and a room server killed in mid-game and started again on its port. Every player ends
/// with the same digest and a dump that holds every tile of the set.
/// </summary>
public class EndToEndTablePathsTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(180);

    /// <summary>When a player who cannot get its room back gives up and says "Cannot reconnect".</summary>
    static readonly TimeSpan RETRIES_GIVE_UP = TimeSpan.FromSeconds(ReconnectHandler.MAX_RECONNECT_SECONDS);
    const int MOVES = 25;
    const string EXIT_AFTER_SECONDS = "75";
    const string SET_TILES = "\"tiles\": 144";

    [Fact]
    public async Task A_player_who_leaves_and_comes_back_a_new_game_and_a_reload_end_with_one_digest_and_every_tile()
    {
        using var cancel = new CancellationTokenSource(Timeout);
        await using var server = await EndToEndServer.StartAsync();
        var data = Directory.CreateTempSubdirectory("mahjong-paths-").FullName;
        var table = new ScriptedTable(data, server.Address, MOVES, EXIT_AFTER_SECONDS);
        var players = new List<EndToEndApp>();
        try
        {
            players.Add(table.Bot("A", "--create", "--start-when-players", "4", "--deal"));
            var code = await EndToEndTests.GameCodeAsync(players[0], cancel.Token);
            players.Add(table.Bot("B", "--join", code, "--reload-at", "26"));
            players.Add(table.Bot("C", "--join", code, "--leave-at", "12", "--return-after", "4"));
            players.Add(table.Bot("D", "--join", code, "--new-game-at", "20"));
            await AssertOneWholeTableAsync(table, players, cancel.Token);
            Assert.Contains(LobbyAutomation.BACK_LINE, players[2].Lines);
            Assert.Contains(LobbyAutomation.NEW_GAME_LINE, players[3].Lines);
        }
        finally
        {
            foreach (var player in players) player.Dispose();
        }
    }

    [Fact]
    public async Task A_room_server_killed_and_started_again_gives_every_player_its_table_back_without_an_exit()
    {
        using var cancel = new CancellationTokenSource(Timeout);
        var data = Directory.CreateTempSubdirectory("mahjong-server-restart-").FullName;
        var port = FreePort();
        var table = new ScriptedTable(data, $"127.0.0.1:{port}", MOVES, EXIT_AFTER_SECONDS);
        var server = Server(data, port);
        await UntilListeningAsync(port, cancel.Token);
        var players = new List<EndToEndApp>();
        try
        {
            players.Add(table.Bot("A", "--create", "--start-when-players", "4", "--deal"));
            var code = await EndToEndTests.GameCodeAsync(players[0], cancel.Token);
            foreach (var name in ScriptedTable.Names[1..]) players.Add(table.Bot(name, "--join", code));
            foreach (var player in players) await player.WaitForLineAsync(line => line == ScriptedTable.TABLE_SCENE, "the table", cancel.Token);
            await Task.Delay(TimeSpan.FromSeconds(8), cancel.Token);

            // SIGKILL: no goodbye to anybody; the new server knows no room.
            Process.GetProcessById(server.ProcessId).Kill();
            await server.WaitForExitAsync(cancel.Token);
            server.Dispose();
            await Task.Delay(TimeSpan.FromSeconds(3), cancel.Token);
            server = Server(data, port);
            await UntilListeningAsync(port, cancel.Token);
            var back = Stopwatch.StartNew();
            while (!players.All(player => player.Errors.Contains(ReloadManager.TABLE_BACK_LINE)))
            {
                // How soon is the script's figure (tools/server-restart.sh); here only that it comes before the
                // players' retries give up, which a busy machine cannot make flaky.
                Assert.True(back.Elapsed < RETRIES_GIVE_UP, "every player back at the table before the retries give up: " +
                    string.Join(", ", players.Where(p => !p.Errors.Contains(ReloadManager.TABLE_BACK_LINE)).Select(p => p.Lines.FirstOrDefault() ?? "?")));
                await Task.Delay(100, cancel.Token);
            }
            await AssertOneWholeTableAsync(table, players, cancel.Token);
            Assert.All(players, player => Assert.DoesNotContain(ReconnectHandler.CannotReconnectMessage, player.Errors));
        }
        finally
        {
            foreach (var player in players) player.Dispose();
            server.Dispose();
        }
    }

    /// <summary>One digest, and every player's dump holds every tile of the set.</summary>
    static async Task AssertOneWholeTableAsync(ScriptedTable table, List<EndToEndApp> players, CancellationToken cancel)
    {
        await ScriptedTable.AssertOneDigestAsync(players, cancel);
        foreach (var name in ScriptedTable.Names) Assert.Contains(SET_TILES, File.ReadAllText(table.DumpPath(name)));
    }

    /// <summary>The standalone room server as a process of its own, so that it can be killed as a crash would.</summary>
    static EndToEndApp Server(string data, int port) =>
        EndToEndApp.Program("dotnet", data, Path.Combine(AppContext.BaseDirectory, "MahjongTable.RoomServer.dll"),
            "--urls", $"http://127.0.0.1:{port}", "--Logging:LogLevel:Default=Warning");

    static async Task UntilListeningAsync(int port, CancellationToken cancel)
    {
        while (true)
        {
            using var probe = new TcpClient();
            try
            {
                await probe.ConnectAsync(IPAddress.Loopback, port, cancel);
                return;
            }
            catch (SocketException)
            {
                await Task.Delay(100, cancel);
            }
        }
    }

    static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}

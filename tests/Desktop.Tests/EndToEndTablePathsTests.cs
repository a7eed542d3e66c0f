using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using com.kestrom.vantrelle;
using MahjongTable.Game.Persistence;
using MahjongTable.Game.Scenes;
using MahjongTable.Game;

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
    const int MOVES = 25;
    const string EXIT_AFTER_SECONDS = "75";
    const string TABLE_SCENE = App.AppSession.SCENE_LINE + GameScene.NAME;
    const string SET_TILES = "\"tiles\": 144";
    static readonly string[] Names = ["A", "B", "C", "D"];

    [Fact]
    public async Task A_player_who_leaves_and_comes_back_a_new_game_and_a_reload_end_with_one_digest_and_every_tile()
    {
        using var cancel = new CancellationTokenSource(Timeout);
        await using var server = await EndToEndServer.StartAsync();
        var data = Directory.CreateTempSubdirectory("mahjong-paths-").FullName;
        var players = new List<EndToEndApp>();
        try
        {
            players.Add(Bot(data, server.Address, "A", "--create", "--start-when-players", "4", "--deal"));
            var code = await EndToEndTests.GameCodeAsync(players[0], cancel.Token);
            players.Add(Bot(data, server.Address, "B", "--join", code, "--reload-at", "26"));
            players.Add(Bot(data, server.Address, "C", "--join", code, "--leave-at", "12", "--return-after", "4"));
            players.Add(Bot(data, server.Address, "D", "--join", code, "--new-game-at", "20"));
            await AssertOneWholeTableAsync(data, players, cancel.Token);
            Assert.Contains(LobbyAutomation.BACK_LINE, players[2].Lines);
            Assert.Contains(LobbyAutomation.NEW_GAME_LINE, players[3].Lines);
        }
        finally
        {
            foreach (var player in players) player.Dispose();
        }
    }

    [Fact]
    public async Task A_room_server_killed_and_started_again_gives_every_player_its_table_back_within_15_s()
    {
        using var cancel = new CancellationTokenSource(Timeout);
        var data = Directory.CreateTempSubdirectory("mahjong-server-restart-").FullName;
        var port = FreePort();
        var address = $"127.0.0.1:{port}";
        var server = Server(data, port);
        await UntilListeningAsync(port, cancel.Token);
        var players = new List<EndToEndApp>();
        try
        {
            players.Add(Bot(data, address, "A", "--create", "--start-when-players", "4", "--deal"));
            var code = await EndToEndTests.GameCodeAsync(players[0], cancel.Token);
            foreach (var name in Names[1..]) players.Add(Bot(data, address, name, "--join", code));
            foreach (var player in players) await player.WaitForLineAsync(line => line == TABLE_SCENE, "the table", cancel.Token);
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
                Assert.True(back.Elapsed < TimeSpan.FromSeconds(15), "every player back at the table within 15 s: " +
                    string.Join(", ", players.Where(p => !p.Errors.Contains(ReloadManager.TABLE_BACK_LINE)).Select(p => p.Lines.FirstOrDefault() ?? "?")));
                await Task.Delay(100, cancel.Token);
            }
            await AssertOneWholeTableAsync(data, players, cancel.Token);
            Assert.All(players, player => Assert.DoesNotContain(ReconnectHandler.CannotReconnectMessage, player.Errors));
        }
        finally
        {
            foreach (var player in players) player.Dispose();
            server.Dispose();
        }
    }

    static async Task AssertOneWholeTableAsync(string data, List<EndToEndApp> players, CancellationToken cancel)
    {
        var digests = new List<string>();
        for (var i = 0; i < players.Count; i++)
        {
            var player = players[i];
            Assert.Equal(0, await player.WaitForExitAsync(cancel));
            Assert.DoesNotContain("] Error:", player.Errors);
            Assert.StartsWith(TableDump.DIGEST_LINE, player.Lines[^1]);
            Assert.Contains(SET_TILES, File.ReadAllText(Path.Combine(data, Names[i] + ".json")));
            digests.Add(player.Lines[^1]);
        }
        Assert.Single(digests.Distinct());
    }

    static EndToEndApp Bot(string data, string server, string name, params string[] lobby) =>
        EndToEndApp.Headless(data, ["--server", server, "--profile", name.ToLowerInvariant(), "--name", name,
            "--bot", (Array.IndexOf(Names, name) + 1).ToString(CultureInfo.InvariantCulture), "--bot-moves", MOVES.ToString(CultureInfo.InvariantCulture),
            "--dump-table", Path.Combine(data, name + ".json"), "--exit-after", EXIT_AFTER_SECONDS, .. lobby]);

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

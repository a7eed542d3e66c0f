using System.Diagnostics;
using MahjongTable.Game.Persistence;

namespace MahjongTable.Desktop.Tests;

/// <summary>
/// Four scripted players as processes at one table of the real room server, one of whom loses its
/// connection (cut with no goodbye) or is killed and started again with its profile: it comes back to
/// its seat, the next player rebuilds the table, and every player ends with the same digest.
/// </summary>
public class EndToEndReconnectTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(150);
    const int MOVES = 6;
    // Long enough for the restarted player, which starts some 10 s after the others, to make its moves
    // before the first of them exits: a move after one player has left is not in its digest.
    const string EXIT_AFTER_SECONDS = "50";

    [Fact]
    public async Task A_player_whose_connection_is_cut_comes_back_and_every_player_ends_with_one_digest()
    {
        using var cancel = new CancellationTokenSource(Timeout);
        await using var server = await EndToEndServer.StartAsync();
        var data = Directory.CreateTempSubdirectory("mahjong-reconnect-").FullName;
        var table = new ScriptedTable(data, server.Address, MOVES, EXIT_AFTER_SECONDS);
        var players = new List<EndToEndApp>();
        try
        {
            players.Add(table.Bot("A", "--create", "--start-when-players", "4", "--deal"));
            var code = await EndToEndTests.GameCodeAsync(players[0], cancel.Token);
            players.Add(table.Bot("B", "--join", code));
            players.Add(table.Bot("C", "--join", code, "--drop-connection-at", "6"));
            players.Add(table.Bot("D", "--join", code));
            await ScriptedTable.AssertOneDigestAsync(players, cancel.Token);
            Assert.Contains(players[2].Errors.Split('\n'), line => line.Contains(ReconnectHandler.SUCCESS_MESSAGE));
        }
        finally
        {
            foreach (var player in players) player.Dispose();
        }
    }

    [Fact]
    public async Task A_killed_app_started_again_with_its_profile_comes_back_into_its_seat_and_every_player_ends_with_one_digest()
    {
        using var cancel = new CancellationTokenSource(Timeout);
        await using var server = await EndToEndServer.StartAsync();
        var data = Directory.CreateTempSubdirectory("mahjong-restart-").FullName;
        var table = new ScriptedTable(data, server.Address, MOVES, EXIT_AFTER_SECONDS);
        var players = new List<EndToEndApp>();
        try
        {
            players.Add(table.Bot("A", "--create", "--start-when-players", "4", "--deal"));
            var code = await EndToEndTests.GameCodeAsync(players[0], cancel.Token);
            foreach (var name in ScriptedTable.Names[1..]) players.Add(table.Bot(name, "--join", code));
            var killed = players[2];
            await killed.WaitForLineAsync(line => line == ScriptedTable.TABLE_SCENE, "the table", cancel.Token);
            await Task.Delay(TimeSpan.FromSeconds(4), cancel.Token);
            // SIGKILL: no goodbye, no saving at exit; only what the profile kept while it ran.
            Process.GetProcessById(killed.ProcessId).Kill();
            await killed.WaitForExitAsync(cancel.Token);
            players[2] = table.Bot("C", "--join", code);
            killed.Dispose();
            await ScriptedTable.AssertOneDigestAsync(players, cancel.Token);
        }
        finally
        {
            foreach (var player in players) player.Dispose();
        }
    }
}

using System.Text.Json;
using System.Text.Json.Nodes;
using MahjongTable.Desktop.App;
using MahjongTable.Game;

namespace MahjongTable.Desktop.Tests;

/// <summary>
/// Four scripted players as separate processes at one table on the real room server: a Reload pressed by
/// one of them, and a player whose app is killed in mid-hand and who restores the table from its profile.
/// </summary>
public class SnapshotEndToEndTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(150);

    const int BOT_MOVES = 8;

    [Fact]
    public async Task Four_players_one_of_whom_reloads_in_mid_hand_end_with_the_same_table_digest()
    {
        using var cancel = new CancellationTokenSource(Timeout);
        await using var server = await EndToEndServer.StartAsync();
        var data = Directory.CreateTempSubdirectory("mahjong-e2e-").FullName;
        var players = new List<EndToEndApp>();
        try
        {
            var code = await OpenTableAsync(server, data, players, exitAfter: 40, cancel.Token);
            players.Add(Player(server, data, "b", code, 2, "--exit-after", "36"));
            players.Add(Player(server, data, "c", code, 3, "--exit-after", "36", "--reload-at", "16"));
            players.Add(Player(server, data, "d", code, 4, "--exit-after", "36"));

            var digests = new List<string>();
            foreach (var player in players)
            {
                Assert.Equal(0, await player.WaitForExitAsync(cancel.Token));
                digests.Add(await DigestAsync(player, cancel.Token));
                Assert.DoesNotContain("] Error:", player.Errors);
                Assert.DoesNotContain("not reloaded", player.Errors);
            }
            Assert.Contains("reloading the table", players[2].Errors);
            Assert.Single(digests.Distinct());
            AssertMidHand(File.ReadAllText(Path.Combine(data, "c.json")));
        }
        finally
        {
            foreach (var player in players) player.Dispose();
        }
    }

    [Fact]
    public async Task A_player_whose_app_is_killed_in_mid_hand_restores_every_tile_from_its_profile_at_a_new_table()
    {
        using var cancel = new CancellationTokenSource(Timeout);
        await using var server = await EndToEndServer.StartAsync();
        var data = Directory.CreateTempSubdirectory("mahjong-e2e-").FullName;
        var players = new List<EndToEndApp>();
        try
        {
            var code = await OpenTableAsync(server, data, players, exitAfter: 45, cancel.Token);
            players.Add(Player(server, data, "b", code, 2));
            players.Add(Player(server, data, "c", code, 3));
            var killed = Player(server, data, "d", code, 4);
            players.Add(killed);

            // Once the table has stayed as it is for a while, the killed player's profile holds its last copy.
            await QuietStoreAsync(AppRun.ProfilePath(data, "d"), cancel.Token);
            killed.Dispose();
            using var restarted = EndToEndApp.Headless(data, "--server", server.Address, "--profile", "d", "--quick-start",
                "--reload-at", "3", "--exit-after", "12", "--dump-table", Path.Combine(data, "d-again.json"));
            Assert.Equal(0, await restarted.WaitForExitAsync(cancel.Token));
            Assert.Contains("reloading the table", restarted.Errors);
            Assert.Equal(0, await players[0].WaitForExitAsync(cancel.Token));

            // Alone at the new table the seats are the new ones; every tile is where the old table had it.
            var table = WithoutSeats(File.ReadAllText(Path.Combine(data, "a.json")));
            Assert.Equal(table, WithoutSeats(File.ReadAllText(Path.Combine(data, "d-again.json"))));
            AssertMidHand(File.ReadAllText(Path.Combine(data, "a.json")));
        }
        finally
        {
            foreach (var player in players) player.Dispose();
        }
    }

    /// <summary>The master opens the table, deals once all four sit, plays and dumps its table at exit; the code the others type.</summary>
    static async Task<string> OpenTableAsync(EndToEndServer server, string data, List<EndToEndApp> players, int exitAfter, CancellationToken cancel)
    {
        var master = EndToEndApp.Headless(data, "--server", server.Address, "--profile", "a", "--name", "A", "--create",
            "--start-when-players", "4", "--deal", "--bot", "1", "--bot-moves", BOT_MOVES.ToString(),
            "--exit-after", exitAfter.ToString(), "--dump-table", Path.Combine(data, "a.json"));
        players.Add(master);
        return await EndToEndTests.GameCodeAsync(master, cancel);
    }

    static EndToEndApp Player(EndToEndServer server, string data, string profile, string code, int seed, params string[] more) =>
        EndToEndApp.Headless(data, ["--server", server.Address, "--profile", profile, "--name", profile.ToUpperInvariant(), "--join", code,
            "--bot", seed.ToString(), "--bot-moves", BOT_MOVES.ToString(), "--dump-table", Path.Combine(data, profile + ".json"), .. more]);

    static async Task<string> DigestAsync(EndToEndApp player, CancellationToken cancel)
    {
        var line = await player.WaitForLineAsync(l => l.StartsWith(TableDump.DIGEST_LINE, StringComparison.Ordinal), "a table digest", cancel);
        return line[TableDump.DIGEST_LINE.Length..];
    }

    /// <summary>Waits until the profile holds a table and has not been written for a few seconds.</summary>
    static async Task QuietStoreAsync(string profile, CancellationToken cancel)
    {
        var quiet = TimeSpan.FromSeconds(4);
        while (true)
        {
            await Task.Delay(TimeSpan.FromMilliseconds(250), cancel);
            if (!File.Exists(profile) || !File.ReadAllText(profile).Contains("\"TC\"", StringComparison.Ordinal)) continue;
            if (DateTime.UtcNow - File.GetLastWriteTimeUtc(profile) >= quiet) return;
        }
    }

    static string WithoutSeats(string dump)
    {
        var json = JsonNode.Parse(dump)!.AsObject();
        json["table"]!.AsObject().Remove("seats");
        return json.ToJsonString();
    }

    /// <summary>The hands are dealt and tiles have been discarded: a game under way, not a fresh wall.</summary>
    static void AssertMidHand(string dump)
    {
        using var json = JsonDocument.Parse(dump);
        var sides = json.RootElement.GetProperty("table").GetProperty("sides").EnumerateArray().ToList();
        Assert.All(sides, side => Assert.InRange(side.GetProperty("hand").GetArrayLength(), 10, 16));
        Assert.True(sides.Sum(side => side.GetProperty("discards").GetArrayLength() + side.GetProperty("melds").GetArrayLength()) > 0);
    }
}

/*
 * Plays a short scripted game with four app processes against a room server hosted in the test
 * process, then compares what each player recorded. Bot starts a player with its own seed, profile
 * and dump file; A creates the room, and its printed code lets the others join. The players exit
 * by themselves after a fixed time, and only then are their output and dumps read.
 * AssertDealtToFourSeats checks that a dump is a consistent table, since four equal digests alone
 * could also come from four equally wrong tables.
 */
using System.Text.Json;
using MahjongTable.Game;
using MahjongTable.Game.Bot;

namespace MahjongTable.Desktop.Tests;

/// <summary>
/// Four scripted players as four processes at one table of the real room server: the creator deals,
/// all play their moves through the pointer, and at exit every one prints the same table digest.
/// </summary>
public class EndToEndBotTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    /// <summary>
    /// Used both as the --bot-moves argument and in the expected done line, so the two cannot drift
    /// apart.
    /// </summary>
    internal const int MOVES = 4;

    /// <summary>Long enough for the deal, every player's moves and their last messages on a busy machine.</summary>
    internal const string EXIT_AFTER_SECONDS = "30";

    [Fact]
    public async Task Four_headless_bots_at_one_table_end_with_the_same_table_digest_and_dump()
    {
        using var cancel = new CancellationTokenSource(Timeout);
        await using var server = await EndToEndServer.StartAsync();
        var data = Directory.CreateTempSubdirectory("mahjong-bots-").FullName;
        // Declared outside the try so that the finally block can dispose whichever players were
        // started before a failure.
        var players = new List<EndToEndApp>();
        try
        {
            players.Add(Bot(data, server, "A", 1, "--create", "--start-when-players", "4", "--deal"));
            var code = await EndToEndTests.GameCodeAsync(players[0], cancel.Token);
            foreach (var (name, seed) in new[] { ("B", 2), ("C", 3), ("D", 4) })
                players.Add(Bot(data, server, name, seed, "--join", code));

            var digests = new List<string>();
            foreach (var (player, name) in players.Zip(new[] { "A", "B", "C", "D" }))
            {
                // Waiting for the exit also waits for the redirected output to end, so the lines
                // read below are complete and the last one is really the last.
                Assert.Equal(0, await player.WaitForExitAsync(cancel.Token));
                // The process has ended, so this finds the line at once or throws at once; it does
                // not use up the time limit.
                await player.WaitForLineAsync(line => line == ScriptedPlayer.DONE_LINE + MOVES, "the bot's last move", cancel.Token);
                Assert.DoesNotContain("] Error:", player.Errors);
                var last = player.Lines[^1];
                Assert.StartsWith(TableDump.DIGEST_LINE, last);
                var dump = await File.ReadAllTextAsync(DumpPath(data, name), cancel.Token);
                // Recomputing the digest from the file ties the printed line to the dump, which
                // comparing the players with each other would not do.
                Assert.Equal(TableDump.DIGEST_LINE + TableDump.Digest(dump), last);
                AssertDealtToFourSeats(dump);
                digests.Add(last);
            }
            Assert.Single(digests.Distinct());
        }
        finally
        {
            foreach (var player in players) player.Dispose();
        }
    }

    static EndToEndApp Bot(string data, EndToEndServer server, string name, int seed, params string[] lobby) =>
        EndToEndApp.Headless(data, ["--server", server.Address, "--profile", name.ToLowerInvariant(), "--name", name,
            "--bot", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bot-moves", MOVES.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--dump-table", DumpPath(data, name), "--exit-after", EXIT_AFTER_SECONDS, .. lobby]);

    static string DumpPath(string data, string name) => Path.Combine(data, name + ".json");

    /// <summary>Every seat taken, and every tile of the deal in some hand, melds or discards, or back on the wall.</summary>
    internal static void AssertDealtToFourSeats(string dump)
    {
        using var json = JsonDocument.Parse(dump);
        var root = json.RootElement.GetProperty("table");
        Assert.Equal(new[] { "A", "B", "C", "D" }, root.GetProperty("seats").EnumerateArray().Select(seat => seat.GetString()));
        // Counts tiles that have left the wall for a side; counters are left out here and
        // subtracted separately below.
        var taken = root.GetProperty("sides").EnumerateArray().Sum(side =>
            side.GetProperty("hand").GetArrayLength() + side.GetProperty("melds").GetArrayLength() + side.GetProperty("discards").GetArrayLength());
        // 53 is the opener's 14 tiles and 13 for each of the other three. Later draws only raise
        // the count, and a discarded tile is still counted.
        Assert.True(taken >= 53, $"{taken} tiles out of the wall");
        var units = root.GetProperty("scoreUnitsPerPoint").GetInt32();
        // Bets are added to the scores because a stake moves points without creating any, so the
        // total must equal four initial scores in units.
        var points = root.GetProperty("scores").EnumerateArray().Sum(seat => seat.GetProperty("score").GetInt32() + seat.GetProperty("bet").GetInt32());
        Assert.Equal(4 * root.GetProperty("initialScore").GetInt32() * units, points);
        // Every tile is accounted for once: of 144 tiles with 53 taken and 4 counters, the wall
        // must hold 87.
        Assert.Equal(root.GetProperty("tiles").GetInt32() - taken - root.GetProperty("counters").GetArrayLength(),
            root.GetProperty("wall").GetProperty("count").GetInt32());
    }
}

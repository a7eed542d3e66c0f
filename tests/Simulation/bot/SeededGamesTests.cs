using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;

namespace MahjongTable.Simulation.Bot;

/// <summary>
/// Many short games of four scripted players, each at its own seeded latency and jitter: however their
/// gestures race, every device ends with the same table, and shows every tile where the table says it
/// lies, to the millimetre alike. MAHJONG_BOT_GAMES sets how many games (200 by
/// default; the README runs 1,000).
/// </summary>
public class SeededGamesTests
{
    public const string GAMES_VARIABLE = "MAHJONG_BOT_GAMES";
    const int DEFAULT_GAMES = 200;
    /// <summary>
    /// Handed to both StartBots and PlayOut, and each player's MovesMade must equal it at the end.
    /// </summary>
    const int MOVES = 8;

    [Fact]
    public void Seeded_four_bot_games_at_random_latency_and_jitter_end_with_the_same_table_on_every_device()
    {
        // Games fail on several worker threads at once, so the messages need a thread-safe
        // collection; it keeps no order, hence the sort in the report.
        var failures = new ConcurrentBag<string>();
        // At least one worker: with a single processor 1 / 2 gives 0, a value ParallelOptions
        // rejects with an exception.
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };
        // The upper bound is exclusive, so 200 games use the seeds 1 to 200.
        Parallel.For(1, Games() + 1, parallel, seed =>
        {
            // An exception leaving the loop body would stop further seeds from starting; caught
            // here, it costs only its own game.
            try
            {
                Play(seed);
            }
            catch (Exception e)
            {
                failures.Add($"seed {seed}: {e.Message}");
            }
        });
        Assert.True(failures.IsEmpty, string.Join("\n", failures.OrderBy(f => f, StringComparer.Ordinal)));
    }

    static void Play(int seed)
    {
        var network = new Random(seed);
        var latency = network.Next(5, 151);
        var jitter = network.Next(0, latency + 1);
        var bots = new BotTable(4, seed, latency, jitter);
        bots.StartBots(seed, MOVES);
        bots.PlayOut(MOVES);

        for (var device = 0; device < 4; device++)
        {
            Assert.Equal(MOVES, bots.Players[device].MovesMade);
            Assert.Equal(bots.Players[device].Gestures.Select(g => g.Press), bots.Presses[device]);
        }
        bots.Tables.Settle(bots.DumpWithPicture, $"the same dump on every device at {latency}/{jitter} ms");
        for (var device = 0; device < 4; device++) AssertEveryTileLiesInPlace(bots.DumpWithPicture(device));
        AssertCountsMatchTags(bots.Dump(0));
        AssertScoresAddUp(bots.Dump(0), bots.Tables.On(0, _ => Game.Globals.initialScore));
        bots.Sim.Logs.AssertNoErrors();
    }

    /// <summary>What the device shows agrees with its table: no tile lies where the table says it does not.</summary>
    internal static void AssertEveryTileLiesInPlace(string dump)
    {
        using var json = JsonDocument.Parse(dump);
        var root = json.RootElement.GetProperty("table");
        var mismatches = root.GetProperty("poses").EnumerateArray().Where(pose => pose.TryGetProperty("mismatch", out _))
            .Select(pose => $"tile {pose.GetProperty("tile").GetInt32()} {pose.GetProperty("mismatch").GetString()}").ToList();
        Assert.True(mismatches.Count == 0, "tiles out of place: " + string.Join("; ", mismatches));
        Assert.Equal(0, root.GetProperty("poseMismatches").GetInt32());
    }

    /// <summary>Payments only move points: the four scores and the bets on the table make four initial scores.</summary>
    internal static void AssertScoresAddUp(string dump, int initialScore)
    {
        using var json = JsonDocument.Parse(dump);
        var root = json.RootElement.GetProperty("table");
        var scores = root.GetProperty("scores").EnumerateArray().ToList();
        var units = root.GetProperty("scoreUnitsPerPoint").GetInt32();
        Assert.Equal(initialScore, root.GetProperty("initialScore").GetInt32());
        // Scores and bets are held in units, the initial score in points. With an initial score of
        // 100 and 10 units a point, the sum must be 4 * 100 * 10 = 4000.
        Assert.Equal(4 * initialScore * units, scores.Sum(seat => seat.GetProperty("score").GetInt32() + seat.GetProperty("bet").GetInt32()));
    }

    /// <summary>The tracking's counts agree with the tags: every tile is in exactly one place, counted there.</summary>
    internal static void AssertCountsMatchTags(string dump)
    {
        using var json = JsonDocument.Parse(dump);
        var root = json.RootElement.GetProperty("table");
        var tags = root.GetProperty("tileStates").EnumerateArray().Select(tile => tile.GetProperty("tag").GetString()).ToList();
        Assert.Equal(root.GetProperty("tiles").GetInt32(), tags.Count);
        Assert.Equal(root.GetProperty("wall").GetProperty("count").GetInt32(), tags.Count(tag => tag == "Wall"));
        var placed = tags.Count(tag => tag == "Wall") + root.GetProperty("counters").GetArrayLength();
        foreach (var side in root.GetProperty("sides").EnumerateArray())
        {
            Assert.Equal(side.GetProperty("handCount").GetInt32(), side.GetProperty("hand").GetArrayLength());
            placed += side.GetProperty("hand").GetArrayLength() + side.GetProperty("melds").GetArrayLength() + side.GetProperty("discards").GetArrayLength();
        }
        Assert.Equal(tags.Count, placed);
    }

    /// <summary>
    /// NumberStyles.None takes digits only, so "-5", " 50" and "1,000" do not parse; these, an
    /// unset variable, an overflowing number and "0" all give the default.
    /// </summary>
    static int Games() =>
        int.TryParse(Environment.GetEnvironmentVariable(GAMES_VARIABLE), NumberStyles.None, CultureInfo.InvariantCulture, out var games) && games > 0
            ? games
            : DEFAULT_GAMES;
}

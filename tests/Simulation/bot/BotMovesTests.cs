/*
 * Lets scripted bots play four seeded games on four devices with a delayed network, and checks
 * that the devices end with the same table and picture. BotTable deals, starts the bots and waits
 * for the tiles to rest; the test then reads one device's dump as JSON and notes which kinds of
 * move left a trace.
 */
using System.Text.Json;
using MahjongTable.Game.Bot;

namespace MahjongTable.Simulation.Bot;

public class BotMovesTests
{
    const int MOVES = 16;

    /// <summary>Needs tiles that follow the pointer: the drag and the drop destinations.</summary>
    [Fact]
    public void Bots_draw_discard_claim_meld_riichi_turn_dora_and_box_the_kong_so_every_device_ends_alike_and_shows_it_alike()
    {
        // Shared by the four games, since a single one need not show each kind of move; only the
        // union is checked at the end.
        var seen = new HashSet<string>();
        foreach (var seed in new[] { 1, 2, 3, 4 })
        {
            var bots = new BotTable(4, seed, latencyMs: 60, jitterMs: 40);
            bots.StartBots(seed, MOVES);
            // The same count must go to both calls, as it sets the time limit: 90 * (16 + 2) =
            // 1620 frames.
            bots.PlayOut(MOVES);
            bots.Tables.Settle(bots.DumpWithPicture, "the same dump on every device");
            for (var device = 0; device < 4; device++) SeededGamesTests.AssertEveryTileLiesInPlace(bots.DumpWithPicture(device));
            using var json = JsonDocument.Parse(bots.Dump(0));
            var root = json.RootElement.GetProperty("table");
            var sides = root.GetProperty("sides").EnumerateArray().ToList();
            // The deal takes 4 * 13 + 1 = 53 of 144 tiles, so fewer than 91 in the wall means that
            // play went on drawing.
            if (root.GetProperty("wall").GetProperty("count").GetInt32() < 144 - 53) seen.Add("drawn");
            if (sides.Any(side => side.GetProperty("discards").GetArrayLength() > 0)) seen.Add("discarded");
            if (sides.Any(side => side.GetProperty("melds").GetArrayLength() > 0)) seen.Add("claimed");
            if (sides.Any(side => side.GetProperty("melds").GetArrayLength() >= 3)) seen.Add("melded");
            var wall = root.GetProperty("wall");
            if (wall.GetProperty("kongBoxed").GetArrayLength() > 0) seen.Add("kong box");
            if (wall.GetProperty("doraShifts").EnumerateArray().Any(section => section.GetArrayLength() > 0)) seen.Add("dora");
            if (root.GetProperty("tileStates").EnumerateArray().Any(tile =>
                    tile.GetProperty("tag").GetString()!.EndsWith("Cemetery", StringComparison.Ordinal) && tile.GetProperty("sideways").GetBoolean()))
                seen.Add("riichi");
            Assert.Contains(bots.Players.SelectMany(p => p.Gestures), g => g.Move.Kind == BotMoveKind.Draw);
            bots.Sim.Logs.AssertNoErrors();
        }
        Assert.Equal(new[] { "claimed", "discarded", "dora", "drawn", "kong box", "melded", "riichi" }, seen.Order());
    }
}

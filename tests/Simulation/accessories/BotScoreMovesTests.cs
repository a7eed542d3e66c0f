/*
 * Plays a bot game on four devices for each of two seeds, over a network with delay and jitter,
 * then checks that the devices' dumps agree and the scores add up. The kinds of move and any
 * change in the scores are gathered over both games and asserted after the loop, so one seed may
 * lack a kind the other supplies.
 */
using System.Text.Json;
using MahjongTable.Game.Bot;
using MahjongTable.Simulation.Bot;

namespace MahjongTable.Simulation.Accessories;

public class BotScoreMovesTests
{
    const int MOVES = 40;

    [Fact]
    public void Bots_set_amounts_aside_pay_them_and_take_bets_alike_on_every_device_and_the_points_add_up()
    {
        var kinds = new HashSet<BotMoveKind>();
        var scoresMoved = false;
        foreach (var seed in new[] { 5, 7 })
        {
            var bots = new BotTable(4, seed, latencyMs: 50, jitterMs: 40);
            bots.StartBots(seed, MOVES);
            bots.PlayOut(MOVES);
            bots.Tables.Settle(bots.Dump, "the same dump on every device");
            SeededGamesTests.AssertScoresAddUp(bots.Dump(0), bots.Tables.On(0, _ => Game.Globals.initialScore));
            // Differing scores mean points have changed hands; |= keeps a hit from the earlier
            // seed.
            using (var json = JsonDocument.Parse(bots.Dump(0)))
                scoresMoved |= json.RootElement.GetProperty("table").GetProperty("scores").EnumerateArray()
                    .Select(seat => seat.GetProperty("score").GetInt32()).Distinct().Count() > 1;
            kinds.UnionWith(bots.Players.SelectMany(p => p.Gestures).Select(g => g.Move.Kind));
            bots.Sim.Logs.AssertNoErrors();
        }
        Assert.True(scoresMoved, "no payment changed a score");
        Assert.Contains(BotMoveKind.SetAside, kinds);
        Assert.Contains(BotMoveKind.Pay, kinds);
        Assert.Contains(BotMoveKind.TakeBet, kinds);
    }
}

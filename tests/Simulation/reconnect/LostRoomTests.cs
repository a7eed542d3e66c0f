using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Network;
using MahjongTable.Game.Persistence;
using MahjongTable.Simulation.Bot;

namespace MahjongTable.Simulation.Reconnect;

/// <summary>A room server that restarts costs a few seconds, not the table: the players make the room again and the latest table comes back.</summary>
public class LostRoomTests
{
    const int MOVES = 6;
    const int WITHIN_15_S = 900;

    /// <summary>Which device's network is slow when the server dies (its table misses the last move), and which device makes that move.</summary>
    [Theory]
    [InlineData(0, 1, 3)]
    [InlineData(3, 2, 5)]
    [InlineData(1, 0, 8)]
    public void After_a_restart_every_player_is_back_within_15_s_with_the_latest_table_any_of_them_kept(int lagging, int moving, int seed)
    {
        var bots = new BotTable(4, seed, latencyMs: 40, jitterMs: 10);
        bots.StartBots(seed, MOVES);
        bots.PlayOut(MOVES);
        bots.Tables.Settle(bots.Dump, "the same table on every device");
        var network = bots.Tables.Room.Network;
        var side = bots.Tables.SideOf(moving);

        // The last move before the server dies reaches every table but the slow one.
        bots.Tables.Room.LinkOf(lagging).Latency = TimeSpan.FromSeconds(2);
        bots.Tables.On(moving, table => table.RevealHand(true));
        bots.Sim.Seconds(0.5);
        Assert.False(bots.Tables.On(lagging, table => table.IsHandRevealed(side)), "the slow table has not seen the move");
        Assert.True(bots.Tables.On(moving, table => table.IsHandRevealed(side)));
        network.StopServer();
        bots.Sim.Seconds(3);
        network.StartServer();

        bots.Sim.Until(() => Enumerable.Range(0, 4).All(device => bots.Sim[device].Run(() =>
            TableNetwork.Current.InRoom && ReloadManager.One.HoldsTable && GameController.one.IsWallComplete)), WITHIN_15_S, "every player back at the table");
        bots.Tables.Settle(bots.Dump, "one table on every device");
        Assert.True(bots.Tables.On(lagging, table => table.IsHandRevealed(side)), "the table came back from one that had seen the last move");
        Assert.Equal(0, bots.Sim.Logs.Count(LogLevel.Info, ReconnectHandler.CannotReconnectMessage));
        // The table plays on in the room made again.
        bots.StartBots(seed + 1, 2);
        bots.PlayOut(2);
        bots.Tables.Settle(bots.Dump, "one table after more moves");
        bots.Sim.Logs.AssertNoErrors();
    }
}

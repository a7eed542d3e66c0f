/*
 * Drops one of four bot players while a hand is being played and requires the four devices to
 * agree on the table once it has rejoined and the moves are done.
 */
using MahjongTable.Game.Persistence;
using MahjongTable.Simulation.Bot;

namespace MahjongTable.Simulation.Reconnect;

public class ReconnectAgreementTests
{
    const int MOVES = 12;

    [Fact]
    public void A_player_dropped_mid_hand_comes_back_and_every_device_ends_with_the_same_table()
    {
        var bots = new BotTable(4, seed: 7, latencyMs: 60, jitterMs: 30);
        bots.StartBots(7, MOVES);
        bots.Sim.Seconds(4);
        bots.Tables.Room.DropConnection(2);
        // The flag is false until the loss is noticed, so it must be seen true first, or the next
        // wait would end at once.
        bots.Sim.Until(() => bots.Sim[2].Run(() => ReconnectHandler.One!.IsWaitingToReconnect), TileTablesFrames, "the attempt to begin");
        bots.Sim.Until(() => !bots.Sim[2].Run(() => ReconnectHandler.One!.IsWaitingToReconnect), TileTablesFrames, "the rejoin");
        bots.PlayOut(MOVES);
        bots.Tables.Settle(bots.Dump, "the same table on every device, the returning one included");
    }

    const int TileTablesFrames = 900;
}

/*
 * Drops a returning player, then also drops the device chosen to rebuild that player's table, and
 * checks that the remaining devices reach one common table. The theory cuts the restorer off
 * either once the returning device is back in the room or once a bystander sees the rebuild
 * running. Each step waits on the simulation with a frame limit, so the drops fall at known
 * stages. A third drop at the end shows that the abandoned restore left nothing behind that blocks
 * the next one.
 */
using MahjongTable.Game;
using MahjongTable.Game.Network;
using MahjongTable.Game.Persistence;
using MahjongTable.Simulation.Bot;

namespace MahjongTable.Simulation.Reconnect;

/// <summary>The device restoring a returning player's table can drop too: another takes the restore over, and nobody keeps a banner.</summary>
public class RestorerLeavesTests
{
    const int MOVES = 6;
    const int MAX_FRAMES = 900;

    public enum Moment { BeforeItsRebuild, HalfWayThroughItsRebuild }

    [Theory]
    [InlineData(Moment.BeforeItsRebuild, 100)]
    [InlineData(Moment.HalfWayThroughItsRebuild, 100)]
    [InlineData(Moment.HalfWayThroughItsRebuild, 250)]
    public void When_the_restorer_drops_another_device_restores_the_table_and_a_later_restore_still_works(Moment moment, int latencyMs)
    {
        var bots = new BotTable(4, seed: 17, latencyMs, jitterMs: 20);
        bots.StartBots(17, MOVES);
        bots.PlayOut(MOVES);
        bots.Tables.Settle(bots.Dump, "the same table on every device");
        const int returning = 1;
        var actors = Enumerable.Range(0, 4).Select(device => bots.Sim[device].Run(() => TableNetwork.Current.LocalActor)).ToList();
        // The list is ordered by device, so IndexOf turns the chosen actor number back into a
        // device index. It is worked out before anyone drops, while all four actors are known.
        var restorer = actors.IndexOf(ReconnectHandler.ChooseRestorer(actors[returning], actors));

        bots.Tables.Room.DropConnection(returning);
        bots.Sim.Until(() => Handler(bots, returning).IsWaitingToReconnect, MAX_FRAMES, "the attempt to begin");
        // The early case stops as soon as the returning device is in the room; the late case asks
        // a device that is neither returning nor restoring. With returning 1 and restorer 0, that
        // is device 2.
        if (moment == Moment.BeforeItsRebuild)
            bots.Sim.Until(() => bots.Sim[returning].Run(() => TableNetwork.Current.InRoom), MAX_FRAMES, "the rejoin");
        else
            bots.Sim.Until(() => bots.Sim[Other(returning, restorer)].Run(() => ReloadManager.One.RebuildingActor) == actors[restorer], MAX_FRAMES,
                "the restorer's rebuild under way");
        // The restorer is gone for good, as a device that crashed.
        bots.Sim[restorer].Run(() => ReconnectHandler.One!.IsEnabled = false);
        // The reconnect handler is switched off before the connection goes, so it cannot start
        // bringing this device back.
        bots.Tables.Room.DropConnection(restorer);

        var staying = Enumerable.Range(0, 4).Where(device => device != restorer).ToList();
        // The returning device is among those staying, so it too must hold a complete wall.
        // RebuildingActor at 0 means no rebuild is still running.
        bots.Sim.Until(() => staying.All(device => bots.Sim[device].Run(() =>
            ReloadManager.One.HoldsTable && ReloadManager.One.RebuildingActor == 0 && GameController.one.IsWallComplete)), MAX_FRAMES, "the table restored by another");
        bots.Sim.Until(() => staying.All(device => !Handler(bots, device).BannerTime.IsShown), MAX_FRAMES, "every banner gone");
        Settle(bots, staying, "one table on every device that stayed");
        // Half way, the table was chosen again from what the others kept; before it, the returning device asked the next player.
        if (moment == Moment.HalfWayThroughItsRebuild) Assert.True(bots.Sim.Logs.Count(Engine.LogLevel.Info, "the table is rebuilt from the table actor") > 0);

        // A later restore is not refused: another player drops and is restored.
        var later = staying.First(device => device != returning);
        // With restorer 0, the staying devices are 1, 2 and 3, and device 2 drops here. Waiting
        // for its attempt to begin keeps the next wait from passing on the state it had before the
        // drop.
        bots.Tables.Room.DropConnection(later);
        bots.Sim.Until(() => Handler(bots, later).IsWaitingToReconnect, MAX_FRAMES, "the second attempt to begin");
        bots.Sim.Until(() => bots.Sim[later].Run(() => TableNetwork.Current.InRoom && ReloadManager.One.HoldsTable), MAX_FRAMES, "the second restore");
        Settle(bots, staying, "one table after the second restore");
        Assert.True(bots.Tables.On(later, table => table.IsWallComplete));
        bots.Sim.Logs.AssertNoErrors();
    }

    static int Other(int a, int b) => Enumerable.Range(0, 4).First(device => device != a && device != b);

    static ReconnectHandler Handler(BotTable bots, int device) => bots.Sim[device].Run(() => ReconnectHandler.One!);

    /// <summary>
    /// Compares the given devices only, because the dropped restorer's dump need not match the
    /// others.
    /// </summary>
    static void Settle(BotTable bots, List<int> devices, string what) =>
        bots.Sim.Until(() => devices.Select(bots.Dump).Distinct().Count() == 1, MAX_FRAMES, what);
}

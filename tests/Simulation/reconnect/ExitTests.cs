using com.kestrom.vantrelle;
using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Network;
using MahjongTable.Simulation.Bot;
using static MahjongTable.Simulation.Ui.TableMenus;

namespace MahjongTable.Simulation.Reconnect;

/// <summary>A player who leaves by Exit takes nothing with it: the others' tables do not change.</summary>
public class ExitTests
{
    const int MOVES = 6;
    const int MAX_FRAMES = 900;

    [Fact]
    public void A_player_who_exits_leaves_every_tile_where_it_lies_and_the_master_takes_over_what_it_owned()
    {
        var bots = new BotTable(4, seed: 5, latencyMs: 60, jitterMs: 20);
        bots.StartBots(5, MOVES);
        bots.PlayOut(MOVES);
        bots.Tables.Settle(bots.Dump, "the same table on every device");
        var before = bots.Dump(0);

        // A player who is not the master leaves, then the master itself.
        foreach (var (leaving, staying) in new[] { (2, new[] { 0, 1, 3 }), (0, new[] { 1, 3 }) })
        {
            Exit(bots, leaving);
            bots.Sim.Seconds(2);
            foreach (var device in staying)
            {
                Assert.Equal(before, bots.Dump(device));
                Assert.True(bots.Tables.On(device, table => table.IsWallComplete), $"every tile still on device {device}");
            }
            // Nothing on the table is left to a player who is away: the master holds it now.
            var master = bots.Sim[staying[0]].Run(() => TableNetwork.Current.Players.Where(p => p.IsActive).Min(p => p.Actor));
            foreach (var device in staying)
                Assert.All(bots.Tables.On(device, table => table.TileControllers.Select(tile => tile.OwnerActor).ToList()),
                    owner => Assert.True(owner == master || bots.Sim.Devices.Any(d => d.Run(() => TableNetwork.Current.LocalActor) == owner),
                        $"tile owned by actor {owner}, who is away"));
        }
        bots.Sim.Logs.AssertNoErrors();
    }

    static void Exit(BotTable bots, int device)
    {
        var sim = bots.Sim;
        sim[device].Run(() => LobbyScene.Register(Device.Current));
        Click(sim, sim[device], v => v.GameMenuBtn);
        Click(sim, sim[device], v => v.ExitGameBtn);
        ClickAnswer(sim, sim[device], yes: true);
        sim.Until(() => sim[device].Run(() => Device.Current.Scenes.ActiveScene) == LobbyScene.NAME, MAX_FRAMES, $"device {device} in the lobby");
    }
}

/*
 * Follows a player who leaves through the Exit button, from both ends of the connection. The first
 * test lets a player and then the master leave, and checks that the remaining devices keep the
 * same table and that no tile still belongs to someone who is away. The second brings the player
 * back through the lobby while the others have played on, and checks seat, hand and name plate.
 * Both go through Exit, which ends only when the lobby is the active scene.
 */
using com.kestrom.vantrelle;
using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Accessories;
using MahjongTable.Game.Network;
using MahjongTable.Game.Persistence;
using MahjongTable.Game.Scenes;
using MahjongTable.Simulation.Bot;
using static MahjongTable.Simulation.Ui.TableMenus;

namespace MahjongTable.Simulation.Reconnect;

/// <summary>A player who leaves by Exit takes nothing with it, and comes back to its seat through the lobby.</summary>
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
        // One dump serves for both departures, so the table may not change after the first or the
        // second.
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
        // The lobby has to be registered on this device before the click, because leaving the
        // table switches to that scene.
        sim[device].Run(() => LobbyScene.Register(Device.Current));
        Click(sim, sim[device], v => v.GameMenuBtn);
        Click(sim, sim[device], v => v.ExitGameBtn);
        ClickAnswer(sim, sim[device], yes: true);
        sim.Until(() => sim[device].Run(() => Device.Current.Scenes.ActiveScene) == LobbyScene.NAME, MAX_FRAMES, $"device {device} in the lobby");
    }

    [Fact]
    public void A_player_who_exits_comes_back_through_the_lobbys_button_to_its_seat_hand_and_score_while_the_others_play_on()
    {
        var bots = new BotTable(4, seed: 9, latencyMs: 50, jitterMs: 20);
        bots.StartBots(9, MOVES);
        bots.PlayOut(MOVES);
        bots.Tables.Settle(bots.Dump, "the same table on every device");
        const int leaving = 2;
        var side = bots.Tables.SideOf(leaving);
        // The name is read while the player is still seated, since it has to be typed into the
        // lobby later and looked for on the plate.
        var name = bots.Tables.On(leaving, _ => TableSide.One.GetName(side));
        // Checked before the exit too, so that the same word afterwards is known to come from the
        // departure.
        Assert.All(new[] { 0, 1, 3 }, device => Assert.DoesNotContain("DISCONNECTED", PlateText(bots, device, side)));

        Exit(bots, leaving);
        bots.Sim.Seconds(1);
        Assert.All(new[] { 0, 1, 3 }, device => Assert.Contains("DISCONNECTED", PlateText(bots, device, side)));
        // The others play on while the seat waits, its hand untouched.
        var hand = bots.Tables.Hands(0).Split(" | ")[side];
        // The list is emptied and filled again with players for the three devices still at the
        // table, so nobody is played for the empty seat. Each gets 3 moves, the number PlayOut is
        // given.
        bots.Players.Clear();
        foreach (var device in new[] { 0, 1, 3 })
        {
            var input = bots.Sim[device].Input;
            bots.Players.Add(bots.Sim[device].Run(() => Game.Bot.ScriptedPlayer.Begin(new Game.Bot.ScriptedPlayerOptions(90 + device, 3), input)));
        }
        bots.PlayOut(3);

        // In the lobby the profile's last table is one press away.
        var lobby = bots.Sim[leaving];
        lobby.Run(() => LobbyMainPanel.One!.View.PlayerNameInput.Text = name);
        bots.Sim.Until(() => lobby.Run(() => LobbyMainPanel.One!.View.BackToTableButton.ActiveInHierarchy), MAX_FRAMES, "the way back");
        Assert.Equal(string.Format(LobbyMainPanel.BACK_TO_TABLE, Harness.TableSimulation.ROOM),
            lobby.Run(() => LobbyMainPanel.One!.View.BackToTableButton.Caption));
        // The button's centre is in canvas units and the click needs screen pixels, hence the
        // scale: a centre of (400, 300) at scale 1.5 is clicked at (600, 450).
        Click(bots.Sim, lobby, lobby.Run(() =>
        {
            var button = LobbyMainPanel.One!.View.BackToTableButton;
            return button.Rect.Centre * button.Canvas!.Scale;
        }));
        // The controller is tested for null first, because the device starts this wait in the
        // lobby.
        bots.Sim.Until(() => lobby.Run(() => GameController.OneOrNull != null && ReloadManager.One.HoldsTable), MAX_FRAMES, "the table given back");
        bots.Tables.Settle(bots.Dump, "one table on every device, the returning one's too");
        Assert.Equal(side, bots.Tables.SideOf(leaving));
        Assert.Equal(hand, bots.Tables.Hands(leaving).Split(" | ")[side]);
        // The plates are polled because they may change some frames after the tables agree.
        bots.Sim.Until(() => new[] { 0, 1, 3 }.All(device => PlateText(bots, device, side).Contains(name)), MAX_FRAMES, "the plate showing the player again");
        bots.Sim.Logs.AssertNoErrors();
    }

    static string PlateText(BotTable bots, int device, int side) =>
        bots.Sim[device].Run(() => PlayerNameBoard.OneOrNull!.Plate(side)!.Text.Text);
}

/*
 * Drives the game menu and the deal key on simulated devices and checks when a confirmation opens
 * and what each answer does. The theory pairs each Ask with yes and no: it dumps the table on both
 * devices, raises the question, and compares dumps while it is open and again after a no. After a
 * yes it waits for the effect of that action instead. The second test covers the deal that needs
 * no question, and DealAndDiscardOne and HandTiles set up and measure a hand in play.
 */
using com.kestrom.vantrelle;
using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Scenes;
using MahjongTable.Game.Ui;
using MahjongTable.Simulation.Harness;
using static MahjongTable.Simulation.Ui.TableMenus;

namespace MahjongTable.Simulation.Controller;

/// <summary>New game, a deal over a hand in play, and Exit ask once in the window before they act.</summary>
public class ConfirmationTests
{
    /// <summary>
    /// Limits each wait in simulated frames, so a slow machine does not cause a time-out.
    /// </summary>
    const int MAX_FRAMES = 600;

    /// <summary>What a player does to reach the question, and what the question is.</summary>
    public enum Ask { NewGameItem, DealItemInPlay, DealKeyInPlay, ExitItem }

    /// <summary>
    /// Both ways to deal share one question. An Ask without an entry here fails at the lookup in
    /// the theory.
    /// </summary>
    static readonly Dictionary<Ask, string> Questions = new()
    {
        [Ask.NewGameItem] = ConfirmDialog.NEW_GAME_QUESTION,
        [Ask.DealItemInPlay] = ConfirmDialog.DEAL_QUESTION,
        [Ask.DealKeyInPlay] = ConfirmDialog.DEAL_QUESTION,
        [Ask.ExitItem] = ConfirmDialog.EXIT_QUESTION,
    };

    /// <summary>
    /// Four asks with two answers give eight cases. A new Ask joins by itself, but the switches in
    /// the theory treat it as a deal until it has its own arm.
    /// </summary>
    public static TheoryData<Ask, bool> Answers()
    {
        var data = new TheoryData<Ask, bool>();
        foreach (var ask in Enum.GetValues<Ask>())
        {
            data.Add(ask, true);
            data.Add(ask, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_question_acts_on_yes_and_leaves_the_table_as_it_was_on_no(Ask ask, bool yes)
    {
        var table = new TableSimulation(2);
        // The second device asks, so the new wall awaited on device 0 shows that the action
        // reached the other player.
        var device = table.Sim[1];
        // The lobby must be registered for Exit to have a scene to reach, and dealing is left to
        // the test so that the starting table is known.
        device.Run(() =>
        {
            LobbyScene.Register(Device.Current);
            TableDealer.Begin(dealWhenSeated: false);
        });
        // A deal asks when a hand is in play, so these two cases need one first; New game and Exit
        // are asked on the untouched table.
        if (ask is Ask.DealItemInPlay or Ask.DealKeyInPlay) DealAndDiscardOne(table);
        // ToList takes the dumps now. A lazy query would run again at each comparison and set the
        // table against itself.
        var before = Enumerable.Range(0, 2).Select(d => table.On(d, TableDump.Write)).ToList();

        if (ask == Ask.DealKeyInPlay)
        {
            // Held for one frame and then released, to make a single key press.
            device.Input.SetKey(TableDealer.DEAL_KEY, true);
            table.Sim.Frame();
            device.Input.SetKey(TableDealer.DEAL_KEY, false);
        }
        else
        {
            Click(table.Sim, device, v => v.GameMenuBtn);
            Click(table.Sim, device, ask switch
            {
                Ask.NewGameItem => v => v.NewGameBtn,
                Ask.ExitItem => v => v.ExitGameBtn,
                _ => v => v.DealTilesBtn,
            });
        }
        Assert.Equal(Questions[ask], device.Run(() => ButtonHandler.one!.Confirmation.IsOpen ? ButtonHandler.one.Confirmation.Question.Text : ""));
        // Nothing has happened yet, and the table takes no press while the question is open.
        table.Sim.Seconds(1);
        Assert.True(device.Run(() => ButtonHandler.IsMenuOpen));
        Assert.Equal(before, Enumerable.Range(0, 2).Select(d => table.On(d, TableDump.Write)).ToList());

        ClickAnswer(table.Sim, device, yes);
        Assert.False(device.Run(() => ButtonHandler.IsMenuOpen));
        if (!yes)
        {
            // Gives an action wrongly started by a no the time to show up in the dumps or the
            // scene.
            table.Sim.Seconds(2);
            Assert.Equal(before, Enumerable.Range(0, 2).Select(d => table.On(d, TableDump.Write)).ToList());
            Assert.NotEqual(LobbyScene.NAME, device.Run(() => Device.Current.Scenes.ActiveScene));
            return;
        }
        switch (ask)
        {
            case Ask.ExitItem:
                table.Sim.Until(() => device.Run(() => Device.Current.Scenes.ActiveScene) == LobbyScene.NAME, MAX_FRAMES, "the lobby");
                break;
            case Ask.NewGameItem:
                // The old wall is already complete, so IsWallComplete alone would hold at once;
                // the changed dump proves that the wall is new.
                table.Sim.Until(() => table.On(0, t => t.IsWallComplete && TableDump.Write(t) != before[0]), MAX_FRAMES, "the new wall");
                break;
            default:
                // The second deal makes the dealer's hand whole again: the tile it discarded is made up.
                table.Sim.Until(() => table.On(1, HandTiles) == 2 * 13 + 1, MAX_FRAMES, "the second deal");
                break;
        }
    }

    [Fact]
    public void A_deal_on_a_wall_nobody_has_taken_from_deals_without_asking()
    {
        var table = new TableSimulation(1);
        Click(table.Sim, table.Sim[0], v => v.GameMenuBtn);
        Click(table.Sim, table.Sim[0], v => v.DealTilesBtn);
        Assert.False(table.Sim[0].Run(() => ButtonHandler.one!.Confirmation.IsOpen));
        // The lone player is the dealer and gets 13 tiles plus one.
        table.Sim.Until(() => table.On(0, t => t.GetNumHandTilesInfo(TableSide.LocalSide)) == 14, MAX_FRAMES, "the deal");
    }

    /// <summary>A hand in play: dealt, and the dealer has discarded one tile.</summary>
    static void DealAndDiscardOne(TableSimulation table)
    {
        table.On(0, t => t.autoDealTiles());
        // Each device keeps its own view of the table, so the wait covers them all.
        table.Sim.Until(() => Enumerable.Range(0, table.Count).All(d => table.On(d, HandTiles) == 2 * 13 + 1), MAX_FRAMES, "the dealt hands");
        table.Sim.Seconds(1);
        table.On(0, t =>
        {
            var tile = t.TileControllers.First(tile => tile.IsInLocalHand);
            // Goes through the server as a message, so the tile leaves the hand on the other
            // device too, as the wait below requires.
            tile.SendToAllViaServer(nameof(tile.updateTagMsg), TableSide.LocalTag + GameController.CEMETERY_SUFFIX, tile.Transform.Position,
                Game.Network.TableNetwork.Current.ServerTimestamp, TableSide.LocalSide);
        });
        table.Sim.Until(() => Enumerable.Range(0, table.Count).All(d => table.On(d, HandTiles) == 2 * 13), MAX_FRAMES, "the discard");
        // The caller dumps the table next and expects it to stay equal for seconds, so it must
        // have come to rest.
        table.Sim.Seconds(1);
    }

    /// <summary>
    /// Sums all four sides: two players hold 14 + 13 = 27 after the deal and 26 after the discard.
    /// </summary>
    static int HandTiles(GameController table) => Enumerable.Range(0, 4).Sum(table.GetNumHandTilesInfo);
}

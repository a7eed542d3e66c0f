using com.kestrom.vantrelle;
using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Network;
using MahjongTable.Game.Persistence;
using MahjongTable.Game.Scenes;
using MahjongTable.Game.Ui;
using MahjongTable.Simulation.Bot;
using Xunit.Abstractions;

namespace MahjongTable.Simulation.Reconnect;

/// <summary>
/// Four scripted players play while, at seeded random moments, players exit and come back through the
/// lobby, start a new game, deal, reload and lose their connection; whatever the order and the network's
/// delay, every run ends with one table on every device and every tile of the set on it.
/// </summary>
public class TablePathsTests(ITestOutputHelper output)
{
    const int EVENTS = 12;
    const double FIRST_EVENT_SECONDS = 3;
    const double LAST_EVENT_SECONDS = 36;
    const int SETTLE_FRAMES = 60 * 40;

    public enum Step { Exit, Return, NewGame, Deal, Reload, DropConnection }

    /// <summary>Seeds with the network's delay and jitter; MAHJONG_PATH_RUNS=200 adds that many more runs.</summary>
    public static TheoryData<int, int, int> Runs()
    {
        var data = new TheoryData<int, int, int>
        {
            { 1, 30, 10 }, { 2, 80, 40 }, { 3, 150, 100 }, { 4, 40, 0 }, { 5, 120, 60 }, { 6, 60, 60 }, { 119, 103, 7 }, { 155, 155, 15 },
        };
        var more = int.TryParse(Environment.GetEnvironmentVariable("MAHJONG_PATH_RUNS"), out var count) ? count : 0;
        for (var seed = 1000; seed < 1000 + more; seed++) data.Add(seed, 20 + seed * 37 % 160, seed * 53 % 100);
        return data;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void Exit_return_new_game_deal_reload_and_lost_connections_at_random_moments_end_with_one_whole_table(int seed, int latencyMs, int jitterMs)
    {
        var bots = new BotTable(4, seed, latencyMs, jitterMs);
        var sim = bots.Sim;
        var names = new string[4];
        for (var device = 0; device < 4; device++)
            names[device] = sim[device].Run(() =>
            {
                LobbyScene.Register(Device.Current);
                return TableSide.One.GetName(TableSide.LocalSide);
            });
        bots.StartBots(seed, 10_000);
        var random = new Random(seed);
        var exited = new HashSet<int>();
        var plan = Enumerable.Range(0, EVENTS).Select(_ => FIRST_EVENT_SECONDS + random.NextDouble() * (LAST_EVENT_SECONDS - FIRST_EVENT_SECONDS)).Order().ToList();
        foreach (var at in plan)
        {
            sim.Seconds(Math.Max(0, at - sim.Now));
            var (step, device) = Choose(random, bots, exited);
            output.WriteLine($"{sim.Now:f1}s device {device}: {step}");
            Do(bots, step, device, names[device], exited);
        }

        // Everybody comes back, and the players stop.
        sim.Until(() =>
        {
            foreach (var device in exited.ToList())
                if (Return(bots, device, names[device])) exited.Remove(device);
            return exited.Count == 0;
        }, SETTLE_FRAMES, "every player on the way back");
        foreach (var player in bots.Players) GameObject.Destroy(player.GameObject);
        try
        {
            sim.Until(() => Enumerable.Range(0, 4).All(device => sim[device].Run(() =>
                    GameController.OneOrNull is { IsWallComplete: true } && TableNetwork.Current.InRoom && ReloadManager.One.HoldsTable &&
                    ReloadManager.One.RebuildingActor == 0 && TableRestorer.One is { IsChoosing: false } && ReconnectHandler.One is { IsWaitingToReconnect: false })),
                SETTLE_FRAMES, "every player back at a whole table");
            bots.Tables.Settle(bots.Dump, "one table on every device");
        }
        catch
        {
            for (var device = 0; device < 4; device++) output.WriteLine(State(sim[device]));
            throw;
        }
        for (var device = 0; device < 4; device++)
            Assert.Equal(bots.Tables.On(device, _ => Globals.numTiles), bots.Tables.On(device, _ => ReloadManager.One.Current.Tiles.Count));
        Assert.Equal(0, sim.Logs.Count(LogLevel.Info, ReconnectHandler.CannotReconnectMessage));
        // No device was ever handed a second tile of one index: not even one it refused.
        Assert.Equal(0, sim.Logs.Count(LogLevel.Warning, "a second tile"));
        sim.Logs.AssertNoErrors();
    }

    /// <summary>Where a device stands, for the record of a run that did not settle.</summary>
    static string State(Harness.SimulatedDevice device) => device.Run(() =>
        $"{device.Device.Name}: {Device.Current.Scenes.ActiveScene} {TableNetwork.Current.Client?.State} actor {TableNetwork.Current.LocalActor} " +
        $"tiles {GameController.OneOrNull?.TileControllers.Count()} holds {ReloadManager.One.HoldsTable} rebuilding {ReloadManager.One.RebuildingActor} " +
        $"choosing {TableRestorer.One?.IsChoosing} reconnecting {ReconnectHandler.One?.Phase}");

    static (Step, int) Choose(Random random, BotTable bots, HashSet<int> exited)
    {
        // A player acts at a table it sits at; one on its way back there has nothing to press yet.
        var atTable = Enumerable.Range(0, 4).Where(device => !exited.Contains(device) && bots.Sim[device].Run(() => ButtonHandler.one != null)).ToList();
        while (true)
        {
            var step = (Step)random.Next(Enum.GetValues<Step>().Length);
            if (step == Step.Return && exited.Count == 0) continue;
            if (step != Step.Return && atTable.Count == 0) continue;
            // Two players stay at the table, so somebody keeps it.
            if (step == Step.Exit && atTable.Count <= 2) continue;
            var from = step == Step.Return ? exited.ToList() : atTable;
            return (step, from[random.Next(from.Count)]);
        }
    }

    static void Do(BotTable bots, Step step, int device, string name, HashSet<int> exited)
    {
        var sim = bots.Sim[device];
        switch (step)
        {
            case Step.Exit:
                sim.Run(() =>
                {
                    if (ButtonHandler.one is not { } buttons) return;
                    buttons.OnClickBtn(buttons.View.ExitGameBtn);
                    buttons.Confirmation.YesBtn.Click();
                });
                exited.Add(device);
                break;
            case Step.Return:
                if (Return(bots, device, name)) exited.Remove(device);
                break;
            case Step.NewGame:
                sim.Run(() => GameController.OneOrNull?.newGame());
                break;
            case Step.Deal:
                sim.Run(() => GameController.OneOrNull?.autoDealTiles());
                break;
            case Step.Reload:
                sim.Run(() =>
                {
                    if (GameController.OneOrNull != null) TableReloader.ReloadTable();
                });
                break;
            case Step.DropConnection:
                if (sim.Run(() => TableNetwork.Current.InRoom)) bots.Tables.Room.DropConnection(device);
                break;
        }
    }

    /// <summary>The player presses the lobby's way back once the lobby shows it; false while it is not there yet.</summary>
    static bool Return(BotTable bots, int device, string name) => bots.Sim[device].Run(() =>
    {
        if (LobbyMainPanel.One is not { } lobby) return false;
        if (lobby.View.PlayerNameInput.Text != name) lobby.View.PlayerNameInput.Text = name;
        if (!lobby.View.BackToTableButton.ActiveInHierarchy) return false;
        lobby.OnBackToTableButtonClicked();
        return true;
    });
}

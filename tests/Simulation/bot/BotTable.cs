using System.Numerics;
using MahjongTable.Game;
using MahjongTable.Game.Bot;
using MahjongTable.Game.Tiles;
using MahjongTable.Game.Ui;
using MahjongTable.Simulation.Tiles;

namespace MahjongTable.Simulation.Bot;

/// <summary>
/// A dealt table of in-memory devices with a scripted player on each, playing through the devices'
/// scripted pointers; every press the table accepts is recorded per device.
/// </summary>
sealed class BotTable
{
    /// <summary>A bot's moves take at most a second each; past that, and the network's delay, a game has hung.</summary>
    const int FRAMES_PER_MOVE = 90;

    /// <summary>The table is at rest once no tile has moved for this long; it is given at most the longer time.</summary>
    const double QUIET_SECONDS = 1;
    const double MAX_REST_SECONDS = 5;

    public BotTable(int devices, int seed, int latencyMs, int jitterMs)
    {
        Tables = new TileTables(devices, latencyMs, jitterMs, seed);
        Tables.On(0, table => table.autoDealTiles());
        var dealt = Tables.On(0, _ => devices * Globals.TilesInHand + 1);
        Sim.Until(() => Enumerable.Range(0, devices).All(device => Tables.On(device, table => Enumerable.Range(0, 4).Sum(table.GetNumHandTilesInfo)) == dealt),
            TileTables.MAX_FRAMES, "the dealt hands on every device");
        for (var device = 0; device < devices; device++)
        {
            // The call strips show the usual words, so that the players can call.
            Tables.On(device, _ =>
            {
                Globals.CallWords = "chow pung kong flower mahjong";
                CallPanel.One.SetUp();
            });
            var pressed = new List<Vector2>();
            Presses.Add(pressed);
            Tables.On(device, table => table.PressAccepted += pointer => pressed.Add(new Vector2(pointer.X, pointer.Y)));
        }
    }

    public TileTables Tables { get; }
    public Harness.Simulation Sim => Tables.Sim;
    public List<ScriptedPlayer> Players { get; } = new();

    /// <summary>The pointer of every press that reached each device's press dispatch.</summary>
    public List<List<Vector2>> Presses { get; } = new();

    /// <summary>Starts a scripted player on every device, each with its own seed, stopping after the given moves.</summary>
    public void StartBots(int seed, int moves)
    {
        for (var device = 0; device < Tables.Count; device++)
        {
            var input = Sim[device].Input;
            var botSeed = seed * 10 + device;
            Players.Add(Sim[device].Run(() => ScriptedPlayer.Begin(new ScriptedPlayerOptions(botSeed, moves), input)));
        }
    }

    /// <summary>Plays until every bot has made its moves, then lets the last messages arrive and the tiles come to rest.</summary>
    public void PlayOut(int moves)
    {
        Sim.Until(() => Players.All(player => player.IsDone), FRAMES_PER_MOVE * (moves + 2), "every bot's moves");
        Sim.Seconds(1);
        WaitForRest();
    }

    /// <summary>As the app does before its dump: until no tile has moved on any device for a second, at most five.</summary>
    public void WaitForRest()
    {
        var motions = Enumerable.Range(0, Tables.Count).Select(_ => new TileMotion()).ToList();
        var quietSince = Sim.Now;
        var until = Sim.Now + MAX_REST_SECONDS;
        while (Sim.Now - quietSince < QUIET_SECONDS && Sim.Now < until)
        {
            Sim.Frame();
            if (Enumerable.Range(0, Tables.Count).Count(device => Tables.On(device, table => motions[device].Moved(table))) > 0) quietSince = Sim.Now;
        }
    }


    public string Dump(int device) => Tables.On(device, TableDump.Write);

    /// <summary>The dump with the picture: each tile's pose as the device shows it, and the tiles it shows out of place.</summary>
    public string DumpWithPicture(int device) => Tables.On(device, TableDump.WriteWithPicture);
}

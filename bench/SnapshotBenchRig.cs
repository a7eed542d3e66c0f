/*
 * Builds a dealt four-player game inside one process and measures, in frames, how long a reload
 * takes to reach every player. The constructor does the whole setup in order: connect, create the
 * room, join, load the scene, deal, let things settle, then record the table as text. Each later
 * reload is compared with that recorded text. Time moves only when a frame is stepped, which
 * advances the devices first and the simulated network after them. Code that touches the game's
 * current-device state runs inside that device's scope, which the small helpers open and close.
 */
using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Network;
using MahjongTable.Game.Persistence;
using MahjongTable.Game.Scenes;
using MahjongTable.Rooms.InMemory;
using MahjongTable.Rooms.Protocol;

namespace MahjongTable.Bench;

/// <summary>
/// Four in-memory devices at one dealt table, stepped on a virtual clock through
/// the in-memory room service, as the simulations run them.
/// </summary>
sealed class SnapshotBenchRig
{
    public const int DEVICES = 4;
    const float FRAME_SECONDS = 1f / 60;
    /// <summary>
    /// At 60 frames per second this is 30 seconds of virtual time, the limit for each single wait.
    /// </summary>
    const int MAX_FRAMES = 1800;

    readonly InMemoryNetwork _network = new(seed: 5) { Latency = TimeSpan.FromMilliseconds(20) };
    double _now;

    public SnapshotBenchRig()
    {
        for (var i = 0; i < DEVICES; i++)
        {
            var device = new Device(new DeviceOptions { Name = "bench" + i, Seed = 17 + i, Screen = new Screen { Width = 1280, Height = 800, Dpi = 96 } });
            GameScene.Register(device);
            using (device.Enter())
            {
                TableNetwork.Current.Client = _network.CreateClient();
                TableNetwork.Current.Nickname = Globals.PlayerNameToSet("Player " + (char)('A' + i));
                TableNetwork.Current.ConnectToRegion("eu");
            }
            Devices.Add(device);
        }
        Until(() => All(_ => TableNetwork.Current.IsReady), "every device connected");
        On(0, () => TableNetwork.Current.CreateRoom("4242", new RoomOptions(DEVICES, Globals.PLAYER_RECONNECT_TTL, CleanupCacheOnLeave: false)));
        // The room has to exist before the others ask to join it, so the creator's entry is
        // awaited first.
        Until(() => On(0, () => TableNetwork.Current.InRoom), "the room");
        for (var i = 1; i < DEVICES; i++) On(i, () => TableNetwork.Current.JoinRoom("4242"));
        Until(() => All(_ => TableNetwork.Current.Players.Count == DEVICES), "every player in the room");
        On(0, () => TableNetwork.Current.LoadLevel(GameScene.NAME));
        Until(() => All(_ => GameController.OneOrNull?.IsWallComplete == true), "the wall on every device");
        On(0, () => GameController.one.autoDealTiles());
        // A full hand for each player plus one extra tile marks the deal as complete, and each
        // device must see that total for itself.
        Until(() => All(_ => Enumerable.Range(0, 4).Sum(GameController.one.GetNumHandTilesInfo) == DEVICES * Globals.TilesInHand + 1), "the deal");
        // As after a player's first move: the game is under way and copied every second.
        for (var i = 0; i < DEVICES; i++) On(i, () => ReloadManager.One.IsUp = true);
        // Three seconds come to 180 frames, in which the tiles can settle before the reference
        // text is taken.
        Seconds(3);
        Dump = On(0, () => TableDump.Write(GameController.one));
    }

    public List<Device> Devices { get; } = new();

    /// <summary>The table every device holds once the discards have come to rest.</summary>
    public string Dump { get; }

    /// <summary>Reloads from one device's saved copy and steps until every device holds all its tiles anew and the same table again; the frames it took.</summary>
    public int ReloadUntilAgreed(int reloading)
    {
        // The tile objects are remembered per device before the reload. The table already matches
        // the reference text at this point, so without the check against these old objects the
        // wait could end at once, before anything was reloaded.
        var old = Devices.Select((_, i) => On(i, () => GameController.one.TileControllers.ToHashSet())).ToList();
        On(reloading, () => ReloadManager.One.Reload());
        return Until(() => Devices.Select((_, i) => i).All(i => On(i, () =>
            GameController.one.IsWallComplete && !GameController.one.TileControllers.Any(old[i].Contains) &&
            TableDump.Write(GameController.one) == Dump)), "the reloaded table on every device");
    }

    T On<T>(int device, Func<T> read)
    {
        // The value is read before the scope closes, so a lazy sequence should not be returned
        // from here: it would be enumerated outside the device.
        using (Devices[device].Enter()) return read();
    }

    void On(int device, Action act)
    {
        using (Devices[device].Enter()) act();
    }

    /// <summary>
    /// Stops at the first device for which the condition fails, so the condition should only read
    /// state.
    /// </summary>
    bool All(Func<Device, bool> holds) => Devices.All(device =>
    {
        using (device.Enter()) return holds(device);
    });

    void Frame()
    {
        foreach (var device in Devices) device.Step(FRAME_SECONDS);
        _now += FRAME_SECONDS;
        // The network is given the total time elapsed, not the length of the frame, so the running
        // sum must never be reset.
        _network.Pump(TimeSpan.FromSeconds(_now));
    }

    void Seconds(double seconds)
    {
        for (var i = 0; i < seconds / FRAME_SECONDS; i++) Frame();
    }

    /// <summary>
    /// Tests before stepping, so a condition that already holds returns 0 and costs no frame. No
    /// device is entered here, so conditions must enter one themselves through the helpers above.
    /// Running out of frames throws, which keeps a stuck setup from being measured.
    /// </summary>
    int Until(Func<bool> condition, string what)
    {
        for (var frames = 0; frames < MAX_FRAMES; frames++)
        {
            if (condition()) return frames;
            Frame();
        }
        throw new TimeoutException($"no {what} within {MAX_FRAMES} frames");
    }
}

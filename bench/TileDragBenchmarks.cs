using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Bot;
using MahjongTable.Game.Network;
using MahjongTable.Game.Scenes;
using MahjongTable.Rooms.InMemory;
using MahjongTable.Rooms.Protocol;

namespace MahjongTable.Bench;

/// <summary>
/// One frame of a table with the largest set (180 tiles) dealt, seated alone in a room of the in-memory
/// room service: while the pointer drags a hand tile round the table, against the idle frame with the
/// pointer at rest. The drag is pressed and moved through the local camera, as the scripted player does.
/// </summary>
[Config(typeof(Config))]
public class TileDragBenchmarks
{
    const float FRAME_SECONDS = 1f / 60;
    const int PATH_POINTS = 120;
    const float PATH_RADIUS = 0.15f;

    readonly ScriptedInputSource _input = new();
    Device _device = null!;
    InMemoryNetwork _network = null!;
    double _now;
    Vector2[] _path = [];
    int _next;

    [GlobalSetup(Target = nameof(IdleFrame))]
    public void SetupIdle() => BuildDealtTable();

    [GlobalSetup(Target = nameof(DragFrame))]
    public void SetupDrag()
    {
        BuildDealtTable();
        using var scope = _device.Enter();
        var camera = Globals.myCamera!;
        var tile = GameController.one.TileControllers.First(t => t.IsInLocalHand);
        _path = Enumerable.Range(0, PATH_POINTS).Select(i =>
        {
            var angle = 2 * MathF.PI * i / PATH_POINTS;
            return BotAim.OnScreen(camera, new Vector3(PATH_RADIUS * MathF.Cos(angle), 0, PATH_RADIUS * MathF.Sin(angle)))!.Value;
        }).ToArray();
        _input.MoveMouse(BotAim.OnScreen(camera, tile.Transform.Position)!.Value);
        _input.SetButton(MouseButton.LEFT, true);
        Frame();
    }

    [Benchmark(Baseline = true)]
    public void IdleFrame() => Frame();

    [Benchmark]
    public void DragFrame()
    {
        _input.MoveMouse(_path[_next]);
        _next = (_next + 1) % _path.Length;
        Frame();
    }

    /// <summary>A device alone in a room at the table with every tile group, its wall built and dealt and the deal's moves done.</summary>
    void BuildDealtTable()
    {
        _network = new InMemoryNetwork(1);
        _device = new Device(new DeviceOptions
        {
            Name = "bench",
            InputSource = _input,
            Screen = new Screen { Width = 1280, Height = 800, Dpi = 96 },
        });
        using (_device.Enter())
        {
            TableNetwork.Current.Client = _network.CreateClient();
            TableNetwork.Current.ConnectToRegion("eu");
        }
        Until(() => TableNetwork.Current.IsReady);
        using (_device.Enter()) TableNetwork.Current.CreateRoom("1234", new RoomOptions(4, Globals.PLAYER_RECONNECT_TTL, CleanupCacheOnLeave: false));
        Until(() => TableNetwork.Current.InRoom);
        using (_device.Enter())
        {
            QuickStart.UseEveryTile();
            GameScene.Register(_device);
            TableNetwork.Current.LoadLevel(GameScene.NAME);
        }
        Until(() => GameController.OneOrNull is { IsWallComplete: true });
        using (_device.Enter()) GameController.one.autoDealTiles();
        Until(() => GameController.one.TileControllers.Count(t => t.IsInLocalHand) > 0);
        for (var i = 0; i < 120; i++) Frame();
    }

    /// <summary>One frame of the device, then the room service moves on, as in the simulations.</summary>
    void Frame()
    {
        _device.Step(FRAME_SECONDS);
        _now += FRAME_SECONDS;
        _network.Pump(TimeSpan.FromSeconds(_now));
    }

    void Until(Func<bool> condition)
    {
        for (var frames = 0; frames < 600; frames++)
        {
            using (_device.Enter())
                if (condition()) return;
            Frame();
        }
        throw new InvalidOperationException("the bench table did not get ready in 600 frames");
    }

    sealed class Config : ManualConfig
    {
        public Config() =>
            AddJob(Job.Default.WithWarmupCount(5).WithIterationCount(30).WithToolchain(InProcessEmitToolchain.Instance));
    }
}

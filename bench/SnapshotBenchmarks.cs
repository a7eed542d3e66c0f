using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using MahjongTable.Game.Persistence;

namespace MahjongTable.Bench;

/// <summary>
/// The snapshot's periodic deep copy of the largest table (180 tiles), and a Reload on four in-memory
/// devices until every one holds the re-created table again (on a virtual clock, so the time is the work
/// of the four devices, not the network's delay).
/// </summary>
[Config(typeof(Config))]
public class SnapshotBenchmarks
{
    const int TILES = ReloadManager.MAX_TILES;

    ReloadManager.GameData _snapshot = new();
    SnapshotBenchRig? _rig;
    int _reloading;

    [GlobalSetup(Target = nameof(DeepCopy))]
    public void SetupCopy()
    {
        _snapshot = new ReloadManager.GameData();
        for (var tileIdx = 0; tileIdx < TILES; tileIdx++)
        {
            _snapshot.AddTile(tileIdx, "Mahjong" + (11 + tileIdx % 70));
            _snapshot.UpdateTilePlacement(tileIdx, new Vector3(tileIdx * 0.01f, 0.0062f, -0.3f), new Vector3(180, 90, 0), 0.6f);
            _snapshot.Tiles[tileIdx]._tag = "Wall";
            _snapshot.Tiles[tileIdx]._tileExtra = ReloadManager.ExtraData.FromString($"{tileIdx},-1,-1,-1,-1;0,0,0,0");
        }
        for (var diceIdx = 0; diceIdx < ReloadManager.GameData.NUM_DICE; diceIdx++)
            _snapshot.UpdateDice(diceIdx, new Vector3(0.1f * diceIdx, 0.01f, 0), new Vector3(0, 90, 0));
        _snapshot.UpdateNames(["Anna", "Bob", "Carl", "Dora"]);
    }

    [Benchmark]
    public ReloadManager.GameData DeepCopy() => _snapshot.Duplicate();

    [GlobalSetup(Target = nameof(ReloadOnFourDevices))]
    public void SetupReload() => _rig = new SnapshotBenchRig();

    [Benchmark]
    public int ReloadOnFourDevices()
    {
        _reloading = (_reloading + 1) % SnapshotBenchRig.DEVICES;
        return _rig!.ReloadUntilAgreed(_reloading);
    }

    sealed class Config : ManualConfig
    {
        public Config() =>
            AddJob(Job.Default.WithWarmupCount(2).WithIterationCount(10).WithToolchain(InProcessEmitToolchain.Instance));
    }
}

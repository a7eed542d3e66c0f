using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Perfolizer.Mathematics.OutlierDetection;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace MahjongTable.Bench;

/// <summary>
/// Relay latency: one player's message through the room server until it is back at the sender and has
/// reached the other three, against the same through a bare Kestrel server that forwards each frame to
/// the sender's group of four. Each measurement is a single message, and no measurement is dropped as an
/// outlier, so the percentiles are raw ones over all iterations.
/// </summary>
[Config(typeof(Config))]
public class RelayLatencyBenchmarks
{
    readonly RelayBenchRig _rig = new();

    [GlobalSetup]
    public void Setup() => _rig.StartAsync().GetAwaiter().GetResult();

    [GlobalCleanup]
    public void Cleanup() => _rig.StopAsync().GetAwaiter().GetResult();

    [Benchmark]
    public async Task RelayRoundTrip()
    {
        var room = _rig.Rooms[0];
        var arrivals = room.Select(c => c.WaitForFrames(1)).ToArray();
        await room[0].SendAsync(RelayBenchRig.ViaServerPayload);
        await Task.WhenAll(arrivals);
    }

    [Benchmark(Baseline = true)]
    public async Task FanOutRoundTrip()
    {
        var group = _rig.FloorGroups[0];
        var arrivals = group.Select(c => c.WaitForFrames(1)).ToArray();
        await group[0].SendAsync(RelayBenchRig.FloorPayload);
        await Task.WhenAll(arrivals);
    }

    sealed class Config : ManualConfig
    {
        public Config()
        {
            // In process: the servers and clients live in the benchmark's own process, all on loopback.
            // Enough single messages that the 99th percentile is not one stray delay on a busy machine.
            AddJob(Job.Default.WithWarmupCount(50).WithIterationCount(2000).WithInvocationCount(1).WithUnrollFactor(1)
                .WithOutlierMode(OutlierMode.DontRemove).WithToolchain(InProcessEmitToolchain.Instance));
            AddColumn(new RelayPercentileColumn(50), new RelayPercentileColumn(99), new RelayThroughputColumn());
        }
    }
}

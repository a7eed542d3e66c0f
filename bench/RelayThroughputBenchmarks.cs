using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace MahjongTable.Bench;

/// <summary>
/// Relay throughput: every player of every room sends a burst of table messages through the server to all
/// at once; the time is per message delivered to one receiver. The floor is a bare Kestrel server that
/// forwards each frame of the same length to the sender's group of four: as many sends, as many deliveries.
/// </summary>
[Config(typeof(Config))]
public class RelayThroughputBenchmarks
{
    const int BURST = 50;
    const int FAN_OUT = RelayBenchRig.PLAYERS;
    const int DELIVERIES = RelayBenchRig.ROOMS * RelayBenchRig.PLAYERS * BURST * FAN_OUT;

    readonly RelayBenchRig _rig = new();

    [GlobalSetup]
    public void Setup() => _rig.StartAsync().GetAwaiter().GetResult();

    [GlobalCleanup]
    public void Cleanup() => _rig.StopAsync().GetAwaiter().GetResult();

    [Benchmark(OperationsPerInvoke = DELIVERIES)]
    public async Task RelayBurst()
    {
        var players = _rig.Rooms.SelectMany(r => r).ToArray();
        var arrivals = players.Select(c => c.WaitForFrames(BURST * FAN_OUT)).ToArray();
        await Task.WhenAll(players.Select(p => SendBurst(p, RelayBenchRig.ViaServerPayload, BURST)));
        await Task.WhenAll(arrivals);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = DELIVERIES)]
    public async Task FanOutBurst()
    {
        var clients = _rig.FloorGroups.SelectMany(g => g).ToArray();
        var arrivals = clients.Select(c => c.WaitForFrames(BURST * FAN_OUT)).ToArray();
        await Task.WhenAll(clients.Select(c => SendBurst(c, RelayBenchRig.FloorPayload, BURST)));
        await Task.WhenAll(arrivals);
    }

    static async Task SendBurst(RelayBenchClient client, byte[] payload, int count)
    {
        for (var i = 0; i < count; i++)
            await client.SendAsync(payload);
    }

    sealed class Config : ManualConfig
    {
        public Config()
        {
            // In process: the servers and clients live in the benchmark's own process, all on loopback.
            AddJob(Job.Default.WithWarmupCount(3).WithIterationCount(20).WithInvocationCount(16).WithUnrollFactor(1)
                .WithToolchain(InProcessEmitToolchain.Instance));
            AddColumn(new RelayThroughputColumn());
        }
    }
}

using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace MahjongTable.Bench;

/// <summary>
/// Relay throughput: every player of every room sends a burst of table messages to the others at once;
/// the time is per message delivered to one receiver. The echo baseline delivers as many messages of the
/// same length, each client having its burst echoed three times over (one send per delivery, where the
/// relay fans one send out to three receivers).
/// </summary>
[Config(typeof(Config))]
public class RelayThroughputBenchmarks
{
    const int BURST = 50;
    const int FAN_OUT = RelayBenchRig.PLAYERS - 1;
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
        await Task.WhenAll(players.Select(p => SendBurst(p, RelayBenchRig.ToOthersPayload, BURST)));
        await Task.WhenAll(arrivals);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = DELIVERIES)]
    public async Task EchoBurst()
    {
        var arrivals = _rig.EchoClients.Select(c => c.WaitForFrames(BURST * FAN_OUT)).ToArray();
        await Task.WhenAll(_rig.EchoClients.Select(c => SendBurst(c, RelayBenchRig.EchoPayload, BURST * FAN_OUT)));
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

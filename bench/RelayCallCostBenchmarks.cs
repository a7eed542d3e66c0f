using BenchmarkDotNet.Attributes;
using MahjongTable.Rooms.Protocol;
using MahjongTable.Rooms.Server;

namespace MahjongTable.Bench;

/// <summary>
/// The room host's own work for one table message, without sockets: a call read, checked, stamped and
/// queued for the four players of its room, with the bytes it allocates. Beside it, decoding the same
/// call with the full reader alone, which is what the host did before it read calls in place.
/// </summary>
[MemoryDiagnoser]
public class RelayCallCostBenchmarks
{
    /// <summary>A link that takes a frame as a socket's queue would and forgets it.</summary>
    sealed class DiscardingLink : IServerLink
    {
        public long Frames { get; private set; }
        public void Send(OutFrame frame) => Frames++;
        public void Close() { }
    }

    HostSession _sender = null!;

    [GlobalSetup]
    public void Setup()
    {
        var host = new RoomHost(new RoomServerSettings { MessagesPerSecond = 1e9, MessageBurst = int.MaxValue, BytesPerSecond = 1e12, ByteBurst = int.MaxValue, IdleTimeoutMs = int.MaxValue });
        var players = new HostSession[RelayBenchRig.PLAYERS];
        for (var p = 0; p < players.Length; p++)
        {
            players[p] = host.Accept(new DiscardingLink());
            players[p].Receive(MessageCodec.Encode(new Hello(ProtocolVersion.CURRENT, "bench")));
            players[p].Receive(MessageCodec.Encode(p == 0
                ? new CreateRoom("Room 1000", new RoomOptions(RelayBenchRig.PLAYERS, 0, false), new Dictionary<string, object?>())
                : new JoinRoom("Room 1000", new Dictionary<string, object?>(), 0, [])));
        }
        _sender = players[0];
    }

    [Benchmark]
    public void HostRelaysCall() => _sender.Receive(RelayBenchRig.ViaServerPayload);

    [Benchmark(Baseline = true)]
    public bool FullReaderDecodesCall() => MessageCodec.TryDecodeClient(RelayBenchRig.ViaServerPayload, out _, out _);
}

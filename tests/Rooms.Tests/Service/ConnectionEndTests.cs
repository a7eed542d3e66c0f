using MahjongTable.Rooms.Protocol;
using MahjongTable.Rooms.Server;
using MahjongTable.Rooms.Tests.Support;

namespace MahjongTable.Rooms.Tests.Service;

/// <summary>Runs alone: it counts the descriptors of the whole test process.</summary>
[CollectionDefinition(nameof(DescriptorCount), DisableParallelization = true)]
public sealed class DescriptorCount;

/// <summary>How the server ends a connection: the client learns why, and the socket is released in bounded time.</summary>
[Collection(nameof(DescriptorCount))]
public sealed class ConnectionEndTests
{
    const int IDLE_SOCKETS = 300;

    /// <summary>Descriptors the runtime may open meanwhile (threads, timers); far fewer than the sockets.</summary>
    const int SLACK = 50;

    [Fact(Timeout = 60_000)]
    public async Task Idle_handshaken_sockets_that_never_answer_the_close_give_back_their_descriptors()
    {
        await using var server = await LiveServer.StartAsync(new RoomServerSettings
        {
            IdleTimeoutMs = 5000,
            MaxConnectionsPerAddress = IDLE_SOCKETS,
        });
        var before = OpenDescriptors();
        var sockets = new List<RawSocket>();
        try
        {
            for (var i = 0; i < IDLE_SOCKETS; i++)
            {
                var raw = await RawSocket.ConnectAsync(server.Endpoint);
                sockets.Add(raw);
                await raw.SendAsync(new Hello(ProtocolVersion.CURRENT, "idle"));
            }
            Assert.True(OpenDescriptors() > before + IDLE_SOCKETS + SLACK, "the server holds its ends at first");

            // The clients never read, so they never answer the server's close: only the server's own ends can go.
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (OpenDescriptors() > before + IDLE_SOCKETS + SLACK && DateTime.UtcNow < deadline)
                await Task.Delay(100);
            Assert.Equal(0, server.Host.SessionCount);
            Assert.InRange(OpenDescriptors(), 0, before + IDLE_SOCKETS + SLACK);
        }
        finally
        {
            foreach (var raw in sockets)
                await raw.DisposeAsync();
        }
    }

    static int OpenDescriptors() => Directory.GetFiles("/proc/self/fd").Length;

    public static TheoryData<string, DisconnectCause> RefusedWhileSending => new()
    {
        { "a flood", DisconnectCause.RateLimited },
        { "a bad frame among many", DisconnectCause.MalformedMessage },
    };

    /// <summary>
    /// A client refused while its frames are still arriving must read the cause: the server reads and
    /// drops what follows until the close, since closing a socket with unread input resets the
    /// connection and the reset can overtake the cause.
    /// </summary>
    [Theory(Timeout = 30_000)]
    [MemberData(nameof(RefusedWhileSending))]
    public async Task A_client_refused_while_it_still_sends_reads_the_cause_before_the_close(string what, DisconnectCause expected)
    {
        await using var server = await LiveServer.StartAsync(new RoomServerSettings { MessagesPerSecond = 50, MessageBurst = 100 });
        for (var attempt = 0; attempt < 5; attempt++)
        {
            await using var raw = await RawSocket.ConnectAsync(server.Endpoint);
            await raw.SendAsync(new Hello(ProtocolVersion.CURRENT, "sender"));
            for (var i = 0; i < 2000; i++)
                await raw.SendAsync(what == "a flood" || i != 50 ? MessageCodec.Encode(new Ping(i)) : [0xc1]);
            var messages = await raw.ReadUntilClosedAsync();
            Assert.Equal(expected, Assert.IsType<Disconnecting>(messages[^1]).Cause);
        }
    }
}

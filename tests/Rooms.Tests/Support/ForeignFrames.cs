using System.Diagnostics;

namespace MahjongTable.Rooms.Tests.Support;

/// <summary>
/// WebSocket frames that no client of the room service sends, by name, and the cost of what the server
/// does with them, in CPU time of this process (the server runs in it): wall time says more about the
/// machine than about the server.
/// </summary>
public static class ForeignFrames
{
    static readonly Dictionary<string, Func<WireSocket, Task>> Senders = new()
    {
        ["text"] = w => w.SendFrameAsync(WireSocket.TEXT, "hello"u8.ToArray()),
        ["text, first part"] = w => w.SendFrameAsync(WireSocket.TEXT, "hel"u8.ToArray(), fin: false),
        ["continuation of nothing"] = w => w.SendFrameAsync(WireSocket.CONTINUATION, [0x92, 0x02]),
        ["ping in parts"] = w => w.SendFrameAsync(WireSocket.PING, [1], fin: false),
        ["ping too long"] = w => w.SendFrameAsync(WireSocket.PING, new byte[126]),
        ["close too short"] = w => w.SendFrameAsync(WireSocket.CLOSE, [3]),
        ["unknown opcode"] = w => w.SendFrameAsync(0x3, [1]),
        ["reserved bits"] = w => w.SendFrameAsync(WireSocket.BINARY, [0x92, 0x02, 0x91, 0x01], reservedBits: 0b100),
        ["unmasked"] = w => w.SendFrameAsync(WireSocket.BINARY, [0x92, 0x02, 0x91, 0x01], masked: false),
        ["new message inside a message"] = async w =>
        {
            await w.SendFrameAsync(WireSocket.BINARY, [0x92], fin: false);
            await w.SendFrameAsync(WireSocket.BINARY, [0x02]);
        },
        // The yardstick: a binary frame that is not a message, which the server refuses cheaply.
        ["garbage binary"] = w => w.SendFrameAsync(WireSocket.BINARY, [0xc1, 0xff, 0x00, 0x13]),
    };

    public static IEnumerable<string> Names => Senders.Keys.Where(n => n != "garbage binary");

    public static Task SendAsync(WireSocket socket, string name) => Senders[name](socket);

    /// <summary>
    /// The CPU time this process spends while the given number of connections each greet the server,
    /// send the frame and read until the server has closed, and for a second after (a loop that kept
    /// running on a refused frame would show there), less what the process spends meanwhile when idle,
    /// as a quiet second before shows it.
    /// </summary>
    public static async Task<TimeSpan> CpuOfAsync(string endpoint, string name, int connections, Func<WireSocket, Task> greet)
    {
        // The first connection compiles the server's code for it; that is not the frame's cost.
        await ProbeAsync(endpoint, "garbage binary", greet);
        var idle = await CpuOverAsync(() => Task.Delay(1000));
        var probing = await CpuOverAsync(async () =>
        {
            for (var i = 0; i < connections; i++)
                await ProbeAsync(endpoint, name, greet);
            await Task.Delay(1000);
        });
        return probing.Cpu - idle.Cpu * (probing.Wall / idle.Wall);
    }

    static async Task<(TimeSpan Cpu, TimeSpan Wall)> CpuOverAsync(Func<Task> work)
    {
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        await work();
        return (Process.GetCurrentProcess().TotalProcessorTime - cpu, wall.Elapsed);
    }

    static int _addresses;

    static async Task ProbeAsync(string endpoint, string name, Func<WireSocket, Task> greet)
    {
        // Each from an address of its own, as many clients would be: one address that keeps breaking
        // bounds is soon turned away, which would spare the server the frames measured here.
        var address = Interlocked.Increment(ref _addresses);
        await using var socket = await WireSocket.ConnectAsync(endpoint, $"198.51.{address / 250 % 250}.{address % 250 + 1}");
        await greet(socket);
        await SendAsync(socket, name);
        await socket.ReadUntilClosedAsync();
    }
}

using MahjongTable.Rooms.Protocol;
using MahjongTable.Rooms.Tests.Support;

namespace MahjongTable.Rooms.Tests.Service;

/// <summary>WebSocket frames that no client sends end their sender's session at once, with a cause, and cost the server next to nothing.</summary>
public sealed class ForeignFrameTests
{
    public static TheoryData<string> Names => new(ForeignFrames.Names);

    [Theory(Timeout = 30_000)]
    [MemberData(nameof(Names))]
    public async Task A_frame_no_client_sends_ends_its_senders_session_with_the_cause_and_the_room_goes_on(string frame)
    {
        await using var server = await LiveServer.StartAsync();
        var a = await server.CreateAsync("a", "1234");
        var b = await server.JoinAsync("b", "1234");
        await using var hostile = await WireSocket.ConnectAsync(server.Endpoint);
        await hostile.SendAsync(new Hello(ProtocolVersion.CURRENT, "hostile"));
        await hostile.SendAsync(new JoinRoom("1234", new Dictionary<string, object?>(), 0, []));
        await server.UntilAsync(() => a.Saw("entered 3"), "the hostile client seated");

        await ForeignFrames.SendAsync(hostile, frame);
        var (messages, closeStatus) = await hostile.ReadUntilClosedAsync();
        // Either the server's own cause, or the WebSocket's protocol error when the frame broke the WebSocket itself.
        var told = messages.OfType<Disconnecting>().SingleOrDefault();
        Assert.True(told?.Cause == DisconnectCause.MalformedMessage || closeStatus == 1002,
            $"closed with {closeStatus} after {string.Join(", ", messages.Select(m => m.GetType().Name))}");
        await server.UntilAsync(() => a.Saw("player left 3 inactive") && !a.Client.Room!.Players.ContainsKey(3), "the room sees the hostile client go for good");

        a.Client.Call(1, "StillHere", CallTarget.AllViaServer, []);
        await server.UntilAsync(() => b.Calls.Any(c => c.Method == "StillHere"), "the room still works");
        Assert.Null(a.LastCause);
        Assert.Null(b.LastCause);
    }
}

[CollectionDefinition(nameof(ProcessCpu), DisableParallelization = true)]
public sealed class ProcessCpu;

/// <summary>What a foreign frame costs the server, measured alone in this process so that no other test's work counts.</summary>
[Collection(nameof(ProcessCpu))]
public sealed class ForeignFrameCostTests
{
    const int CONNECTIONS = 5;

    /// <summary>
    /// A text frame once kept the receive loop running on it for the two seconds of the close grace, a
    /// full core each; a garbage binary frame costs a few milliseconds. Five of any kind must cost less
    /// than one second in all: far above what they cost now, far below what the fault did.
    /// </summary>
    [Fact(Timeout = 120_000)]
    public async Task Frames_no_client_sends_cost_the_server_next_to_nothing()
    {
        await using var server = await LiveServer.StartAsync();
        var costs = new Dictionary<string, TimeSpan>();
        foreach (var name in ForeignFrames.Names)
            costs[name] = await ForeignFrames.CpuOfAsync(server.Endpoint, name, CONNECTIONS,
                socket => socket.SendAsync(new Hello(ProtocolVersion.CURRENT, "hostile")));
        var tooDear = costs.Where(c => c.Value > TimeSpan.FromSeconds(1)).Select(c => $"{c.Key}: {c.Value.TotalSeconds:F2} s").ToList();
        Assert.True(tooDear.Count == 0, string.Join("; ", tooDear));
    }
}

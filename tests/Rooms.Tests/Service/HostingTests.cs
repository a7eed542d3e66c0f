using System.Net;
using System.Net.Sockets;
using MahjongTable.Rooms.Client;
using MahjongTable.Rooms.Protocol;
using MahjongTable.Rooms.Tests.Support;
using MahjongTable.Rooms.WebSockets;
using MahjongTable.RoomServer;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace MahjongTable.Rooms.Tests.Service;

/// <summary>The server as a process: health, the server the apps of a machine share, and the choice of the best region.</summary>
public sealed class HostingTests
{
    /// <summary>The servers these tests start end soon after the test lets go of them.</summary>
    static readonly TimeSpan IdleExit = TimeSpan.FromSeconds(2);

    const string LOOPBACK = "127.0.0.1";

    /// <summary>
    /// Each row holds a label for the failure message, the raw HTTP answer (null for a holder that
    /// accepts no conversation), and the expected verdict. Service name and protocol decide
    /// together: the right name with CURRENT + 1 gives OtherVersion, with CURRENT it gives
    /// ThisService. The padded row begins with the right name and protocol, yet its 100,000 extra
    /// characters must still end in OtherProgram.
    /// </summary>
    public static TheoryData<string, string?, PortHolder> HealthAnswers => new()
    {
        { "a web server", PortHolderStandIn.Http("200 OK", """{"service":"web","protocol":1,"rooms":0,"connections":0}"""), PortHolder.OtherProgram },
        { "another version", PortHolderStandIn.Http("200 OK", $$"""{"service":"{{RoomServerApp.SERVICE_NAME}}","protocol":{{ProtocolVersion.CURRENT + 1}},"rooms":0,"connections":0}"""), PortHolder.OtherVersion },
        { "this service", PortHolderStandIn.Http("200 OK", $$"""{"service":"{{RoomServerApp.SERVICE_NAME}}","protocol":{{ProtocolVersion.CURRENT}},"rooms":0,"connections":0}"""), PortHolder.ThisService },
        { "no JSON", PortHolderStandIn.Http("200 OK", "<html>hello</html>"), PortHolder.OtherProgram },
        { "JSON null", PortHolderStandIn.Http("200 OK", "null"), PortHolder.OtherProgram },
        { "not found", PortHolderStandIn.Http("404 Not Found", "{}"), PortHolder.OtherProgram },
        { "a redirect", PortHolderStandIn.Http("302 Found", "", "Location: http://127.0.0.1:1/health\r\n"), PortHolder.OtherProgram },
        { "an endless report", PortHolderStandIn.Http("200 OK", $$"""{"service":"{{RoomServerApp.SERVICE_NAME}}","protocol":{{ProtocolVersion.CURRENT}},"pad":"{{new string('x', 100_000)}}"}"""), PortHolder.OtherProgram },
        { "a program that never answers", null, PortHolder.OtherProgram },
    };

    [Theory(Timeout = 30_000)]
    [MemberData(nameof(HealthAnswers))]
    public async Task What_holds_a_port_is_told_by_its_health_answer(string holder, string? answer, PortHolder expected)
    {
        using var standIn = new PortHolderStandIn(0, answer);
        using var probe = new HealthProbe();
        var told = await probe.ProbeAsync(LOOPBACK, standIn.Port);
        // A plain equality assertion would show only the two enum values; this message also names
        // the row that failed.
        Assert.True(expected == told, $"{holder}: told {told}, not {expected}");
    }

    [Fact(Timeout = 30_000)]
    public async Task Health_answers_while_the_server_serves_and_a_closed_port_holds_nobody()
    {
        await using var server = await LiveServer.StartAsync();
        using var probe = new HealthProbe();
        Assert.Equal(PortHolder.ThisService, await probe.ProbeAsync(LOOPBACK, new Uri(server.Address).Port));
        // Nobody listens at this port, so the refused connection must be told apart from a holder
        // that answers wrongly.
        Assert.Equal(PortHolder.Nobody, await probe.ProbeAsync(LOOPBACK, PortHolderStandIn.FreePortPair()));
    }

    [Fact(Timeout = 60_000)]
    public async Task Apps_pass_over_a_port_held_by_another_program_say_so_and_meet_on_the_next()
    {
        var port = PortHolderStandIn.FreePortPair();
        using var other = new PortHolderStandIn(port, PortHolderStandIn.Http("200 OK", """{"status":"fine"}"""));
        var said = new List<string>();

        await using var first = await EmbeddedRoomServer.StartOrFindAsync(port, say: Said(said), idleExit: IdleExit);
        await using var second = await EmbeddedRoomServer.StartOrFindAsync(port, idleExit: IdleExit);

        Assert.True(first.IsStartedHere);
        Assert.False(second.IsStartedHere);
        Assert.Equal($"ws://127.0.0.1:{port + 1}/rooms", first.Endpoint);
        // Finding a server is not enough: the region table handed to the second app must lead its
        // clients to the first app's endpoint.
        Assert.Equal(first.Endpoint, second.Regions.EndpointOf("jp"));
        // Takes the same lock as the callback from Said, which may add a line from another thread.
        lock (said) Assert.Contains($"port {port} is held by another program: the room server runs on port {port + 1}", said);
    }

    [Fact(Timeout = 60_000)]
    public async Task The_server_outlives_the_app_that_started_it_while_a_player_is_connected_and_then_ends()
    {
        var port = PortHolderStandIn.FreePortPair();
        var starter = await EmbeddedRoomServer.StartOrFindAsync(port, idleExit: IdleExit);
        using var client = new RoomClient(new WebSocketTransport(), starter.Regions) { Nickname = "B" };
        var disconnected = false;
        // Subscribed before connecting, so that no disconnect during the whole test can be missed.
        client.Disconnected += _ => disconnected = true;
        Assert.True(client.ConnectToRegion("eu"));
        await ServiceUntilAsync(client, () => client.IsReady, "connected");
        client.CreateRoom("23", MemoryRig.Table());
        await ServiceUntilAsync(client, () => client.State == ClientState.InRoom, "in the room");

        // Disposed by hand in mid-test, because the starter letting go while the client is still
        // in its room is the event under test.
        await starter.DisposeAsync();
        // Well past the idle time: the player's session alone keeps the server up.
        await ServiceUntilAsync(client, () => false, "", IdleExit * 2);
        Assert.False(disconnected);
        Assert.Equal(ClientState.InRoom, client.State);

        client.Disconnect();
        using var probe = new HealthProbe();
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        // Waits before the first probe as well, since a probe sent at once would itself count as
        // use. With an idle time of 2 s each wait is 3 s, which leaves a full idle period between
        // two probes.
        do
        {
            Assert.True(DateTime.UtcNow < deadline, "the server did not end once nobody used it");
            // Each question is a use of the server: ask less often than its idle time.
            await Task.Delay(IdleExit * 1.5);
        } while (await probe.ProbeAsync(LOOPBACK, port) != PortHolder.Nobody);
    }

    [Theory(Timeout = 30_000)]
    [InlineData("192.0.2.1", "the room server cannot listen at 192.0.2.1: ")]
    [InlineData("localhost", "the room server cannot listen at 'localhost': it is not an IP address")]
    public async Task A_listen_address_that_cannot_be_bound_is_refused_in_one_line(string address, string start)
    {
        var refused = await Assert.ThrowsAsync<RoomServerStartException>(() => EmbeddedRoomServer.StartOrFindAsync(
            PortHolderStandIn.FreePortPair(), address, idleExit: IdleExit));
        Assert.StartsWith(start, refused.Message);
        Assert.DoesNotContain('\n', refused.Message);
    }

    [Fact(Timeout = 30_000)]
    public async Task The_server_program_says_in_one_line_why_it_cannot_listen()
    {
        // Stays open until the test ends, so the port is still taken whenever the child process
        // tries to bind it.
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        var port = ((IPEndPoint)holder.LocalEndpoint).Port;
        var start = new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "MahjongTable.RoomServer.dll"), "--urls", $"http://127.0.0.1:{port}" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var server = System.Diagnostics.Process.Start(start)!;
        // Started before standard error is awaited, so both pipes drain together; a child blocked
        // on a full output pipe would never exit.
        var output = server.StandardOutput.ReadToEndAsync();
        var errors = await server.StandardError.ReadToEndAsync();
        await server.WaitForExitAsync();
        await output;

        Assert.Equal(ServerProgram.CANNOT_LISTEN, server.ExitCode);
        // Only the last line of standard error is compared, so lines logged before it do not
        // matter. The reason at its end is the operating system's wording.
        Assert.Equal($"rooms: cannot listen at http://127.0.0.1:{port}: Address already in use", errors.TrimEnd().Split('\n')[^1]);
    }

    /// <summary>Which log levels are on for the framework's request lines and for the server's own, one per request.</summary>
    [Theory]
    [InlineData(new string[0], false, false)]
    [InlineData(new[] { "--Logging:LogLevel:MahjongTable=Debug" }, false, true)]
    [InlineData(new[] { "--Logging:LogLevel:Microsoft.AspNetCore=Information" }, true, false)]
    [InlineData(new[] { "--Logging:LogLevel:Microsoft.AspNetCore.Hosting.Diagnostics=Debug" }, true, false)]
    public async Task Requests_are_logged_only_when_asked_for(string[] args, bool frameworkLines, bool debugLines)
    {
        await using var app = RoomServerApp.Build(["--urls", "http://127.0.0.1:0", .. args]);
        var logs = app.Services.GetRequiredService<ILoggerFactory>();
        // Filter rules match categories by prefix, so a rule for Microsoft.AspNetCore reaches this
        // longer name too. A rule at Debug also switches Information on, which is why the last row
        // expects framework lines.
        var hosting = logs.CreateLogger("Microsoft.AspNetCore.Hosting.Diagnostics");
        Assert.Equal(frameworkLines, hosting.IsEnabled(LogLevel.Information));
        // Off below every level, or each WebSocket keeps the host's activity and log scope for its whole life.
        Assert.Equal(frameworkLines, hosting.IsEnabled(LogLevel.Critical));
        Assert.Equal(debugLines, logs.CreateLogger("MahjongTable.RoomServer.Requests").IsEnabled(LogLevel.Debug));
    }

    [Fact(Timeout = 30_000)]
    public async Task The_best_region_is_the_one_that_answers()
    {
        await using var server = await LiveServer.StartAsync();
        // The first region points at a port without a listener, so picking the first entry instead
        // of the one that answers would fail the test.
        var regions = new RegionTable(new Dictionary<string, string>
        {
            ["eu"] = $"ws://127.0.0.1:{PortHolderStandIn.FreePortPair()}/rooms",
            ["jp"] = server.Endpoint,
        });
        var client = server.NewClient("a", regions);
        // True only says that the search has begun; the region is settled by the time the client
        // is ready.
        Assert.True(client.Client.ConnectToBestRegion());
        await server.UntilAsync(() => client.Client.IsReady, "connected to the best region");
        Assert.Equal("jp", client.Client.Region);
    }

    [Fact(Timeout = 30_000)]
    public async Task The_client_reads_the_system_s_resends_under_its_connection_and_keeps_the_count_after_it_ends()
    {
        await using var server = await LiveServer.StartAsync();
        var client = (await server.ConnectAsync("a")).Client;
        if (!OperatingSystem.IsLinux())
        {
            // Elsewhere than on Linux the count is null, meaning unknown, which differs from a
            // count of 0.
            Assert.Null(client.Resends);
            return;
        }
        // Nothing is lost on loopback; what matters is that the count is read at all and outlives the socket.
        Assert.Equal(0, client.Resends);
        client.Disconnect();
        await server.UntilAsync(() => client.State == ClientState.Disconnected, "disconnected");
        // Still 0 and not null, though the socket it was read from is gone.
        Assert.Equal(0, client.Resends);
        Assert.True(client.Reconnect());
        await server.UntilAsync(() => client.IsReady, "connected again");
        Assert.Equal(0, client.Resends);
    }

    /// <summary>
    /// Locks the list itself, so whoever reads the lines must lock the same object.
    /// </summary>
    static Action<string> Said(List<string> lines) => line =>
    {
        lock (lines) lines.Add(line);
    };

    /// <summary>Services the client as a device would until the condition holds; fails after the time.</summary>
    static async Task ServiceUntilAsync(RoomClient client, Func<bool> condition, string what, TimeSpan? time = null)
    {
        // Without a time, the default timeout applies and running out of it fails the test. With
        // one, the method just returns when it is over, so a condition that is always false keeps
        // the client serviced for that long: IdleExit * 2 gives 4 s.
        var until = DateTime.UtcNow + (time ?? LiveServer.Timeout);
        while (DateTime.UtcNow < until)
        {
            // The client is serviced before the condition is checked, so each check sees what this
            // round has just handled.
            client.Service();
            if (condition()) return;
            await Task.Delay(5);
        }
        if (time == null) Assert.Fail("timed out waiting for " + what);
    }
}

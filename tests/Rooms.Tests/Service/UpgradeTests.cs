using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using MahjongTable.Rooms.Client;
using MahjongTable.Rooms.InMemory;
using MahjongTable.Rooms.Protocol;
using MahjongTable.Rooms.Server;
using MahjongTable.Rooms.Tests.Support;
using MahjongTable.RoomServer;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.DependencyInjection;

namespace MahjongTable.Rooms.Tests.Service;

/// <summary>The opening request of a connection, as raw bytes: the room endpoint's upgrade, and everything else the server answers.</summary>
public sealed class UpgradeTests
{
    /// <summary>The example key of the WebSocket protocol and its known answer.</summary>
    const string KEY = "dGhlIHNhbXBsZSBub25jZQ==";
    /// <summary>
    /// Follows from KEY: the protocol hashes the key together with a fixed GUID by SHA-1 and
    /// encodes the result as base64. The two constants must change together.
    /// </summary>
    const string ACCEPT = "s3pPLMBiTxaQ9kYGzzhZRbK+xOo=";

    /// <summary>
    /// The defaults make a valid upgrade. An empty upgrade or connection, or a null version or key,
    /// leaves that header out; Head(key: null), for example, differs from the valid head only by
    /// the missing key line. Whatever is passed as extra goes in after the headers as it stands and
    /// must bring its own line end.
    /// </summary>
    static string Head(string requestLine = "GET /rooms HTTP/1.1", string upgrade = "websocket", string connection = "Upgrade",
        string? version = "13", string? key = KEY, string extra = "")
    {
        var head = new StringBuilder(requestLine + "\r\nHost: 127.0.0.1\r\n");
        if (upgrade.Length > 0) head.Append($"Upgrade: {upgrade}\r\n");
        if (connection.Length > 0) head.Append($"Connection: {connection}\r\n");
        if (version != null) head.Append($"Sec-WebSocket-Version: {version}\r\n");
        if (key != null) head.Append($"Sec-WebSocket-Key: {key}\r\n");
        return head.Append(extra).Append("\r\n").ToString();
    }

    /// <summary>
    /// Each row holds a label for the failure message, the head to send and the expected status.
    /// The key of the wrong length is valid base64 but decodes to 8 bytes where the protocol asks
    /// for 16, and the folded line starts with a space, which makes it a continuation of the header
    /// before it.
    /// </summary>
    public static TheoryData<string, string, string> Heads => new()
    {
        { "an upgrade", Head(), "101" },
        { "an upgrade with a query and headers in other cases", Head("GET /rooms?region=eu HTTP/1.1", "WebSocket", "keep-alive, upgrade"), "101" },
        { "no Upgrade header", Head(upgrade: ""), "400" },
        { "an upgrade to another protocol", Head(upgrade: "h2c"), "400" },
        { "no Connection: Upgrade", Head(connection: "keep-alive"), "400" },
        { "another version", Head(version: "8"), "400" },
        { "no version", Head(version: null), "400" },
        { "no key", Head(key: null), "400" },
        { "a key of the wrong length", Head(key: Convert.ToBase64String(new byte[8])), "400" },
        { "a key that is not base64", Head(key: "not a key at all!!!!!!!="), "400" },
        { "an HTTP/1.0 request", Head("GET /rooms HTTP/1.0"), "400" },
        { "a folded header line", Head(extra: " folded\r\n"), "400" },
        { "a POST", Head("POST /rooms HTTP/1.1"), "400" },
        { "another path", Head("GET /other HTTP/1.1"), "404" },
        { "a path that only begins like it", Head("GET /roomsx HTTP/1.1"), "404" },
        { "an oversized head", Head(extra: $"X-Padding: {new string('x', 48 * 1024)}\r\n"), "431" },
    };

    [Theory(Timeout = 30_000)]
    [MemberData(nameof(Heads))]
    public async Task The_opening_request_is_answered_by_what_it_asks(string what, string head, string status)
    {
        await using var server = await LiveServer.StartAsync();
        using var client = await RawHttp.ConnectAsync(server.Address);
        var answer = await client.AskAsync(head);
        Assert.True(answer.StartsWith($"HTTP/1.1 {status} ", StringComparison.Ordinal), $"{what}: {answer}");
        // The line ends on both sides make the whole header line match, so an accept value with
        // anything added to it would fail.
        if (status == "101") Assert.Contains($"\r\nSec-WebSocket-Accept: {ACCEPT}\r\n", answer);
    }

    [Fact(Timeout = 30_000)]
    public async Task A_head_that_never_ends_is_closed_after_the_time_out()
    {
        // Cuts Kestrel's time limit for a request head to one second, so the test need not sit
        // through the default.
        await using var server = await LiveServer.StartAsync(args: "--Kestrel:Limits:RequestHeadersTimeout=00:00:01");
        using var client = await RawHttp.ConnectAsync(server.Address);
        // The blank line that ends a head is missing, so the server keeps waiting for more headers
        // until its time limit.
        await client.SendAsync("GET /rooms HTTP/1.1\r\nHost: 127.0.0.1\r\n");
        // Expects the connection to end without a byte of an answer. If the server kept it open,
        // the read would be cancelled by the time-out of RawHttp and the test would fail.
        Assert.Equal("", await client.ReadToEndAsync());
        Assert.Equal(0, server.Host.SessionCount);
    }

    [Fact(Timeout = 30_000)]
    public async Task Players_meet_in_a_room_over_upgraded_connections_and_health_counts_them()
    {
        await using var server = await LiveServer.StartAsync();
        var a = await server.CreateAsync("a", "4321");
        var b = await server.JoinAsync("b", "4321");
        a.Client.Call(ViewIds.First(1), "Hello", CallTarget.Others, ["over the pipes"]);
        a.Client.Flush();
        await server.UntilAsync(() => b.Calls.Any(c => c.Method == "Hello"), "b hears a's call");

        using var http = new HttpClient();
        var report = JsonSerializer.Deserialize(await http.GetByteArrayAsync(server.Address + RoomServerApp.HEALTH_PATH), HealthJson.Default.HealthReport);
        // The last two numbers are the one room and the two players connected to it, so the report
        // has to be fetched while both clients are still alive.
        Assert.Equal(new HealthReport(RoomServerApp.SERVICE_NAME, ProtocolVersion.CURRENT, 1, 2), report);
    }

    /// <summary>
    /// Past its bound breaks, a client's own address is closed at once, before its request is read and
    /// without an answer; a proxy's connection names its client in the head, so the proxy's own address
    /// is still refused only at the upgrade, and the clients it forwards are served.
    /// </summary>
    [Fact(Timeout = 30_000)]
    public async Task A_turned_away_address_is_closed_unread_and_other_addresses_are_served()
    {
        var (client, other, proxy) = (IPAddress.Parse("127.0.0.2"), IPAddress.Parse("127.0.0.3"), IPAddress.Parse("127.0.0.4"));
        var time = new ManualTimeProvider();
        // Only one loopback address is a trusted proxy here, so the others play clients of their own.
        await using var server = await LiveServer.StartAsync(new RoomServerSettings { MaxBoundBreaksPerAddress = 3 }, time, builder =>
            builder.Services.Configure<ForwardedHeadersOptions>(options =>
            {
                options.KnownIPNetworks.Clear();
                options.KnownProxies.Clear();
                options.KnownProxies.Add(proxy);
            }));
        async Task<string> Ask(IPAddress from, string head)
        {
            using var raw = await RawHttp.ConnectAsync(server.Address, from);
            return await raw.AskAsync(head);
        }
        foreach (var breaker in new[] { client, proxy })
            for (var i = 0; i < 3; i++)
            {
                using var raw = await RawHttp.ConnectAsync(server.Address, breaker);
                Assert.StartsWith("HTTP/1.1 101 ", await raw.AskAsync(Head()));
                // A masked empty text frame, which no client sends.
                await raw.SendAsync("\x81\x80\x01\x02\x03\x04");
                await raw.ReadToEndAsync();
            }
        await server.UntilAsync(() => server.Host.SessionCount == 0, "the cut connections gone");

        Assert.Equal("", await Ask(client, Head()));
        Assert.Equal("", await Ask(client, "GET /health HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n"));
        Assert.StartsWith("HTTP/1.1 101 ", await Ask(other, Head()));
        Assert.StartsWith("HTTP/1.1 429 ", await Ask(proxy, Head()));
        Assert.StartsWith("HTTP/1.1 101 ", await Ask(proxy, Head(extra: "X-Forwarded-For: 198.51.100.9\r\n")));

        time.Advance(TimeSpan.FromMilliseconds(BoundBreakers.WINDOW_MS));
        Assert.StartsWith("HTTP/1.1 101 ", await Ask(client, Head()));
    }

    /// <summary>A TCP connection that writes a request head as it stands and reads what comes back.</summary>
    sealed class RawHttp : IDisposable
    {
        readonly TcpClient _tcp = new();
        /// <summary>
        /// Starts to run when the object is made and covers all its operations together, so a
        /// silent server ends the test instead of blocking it.
        /// </summary>
        readonly CancellationTokenSource _timeout = new(LiveServer.Timeout);
        /// <summary>
        /// Bytes received but not yet returned. A read can bring more than the head, and the
        /// surplus stays here for the next call.
        /// </summary>
        readonly List<byte> _unread = new();

        /// <param name="from">The loopback address to connect from; any by default.</param>
        public static async Task<RawHttp> ConnectAsync(string address, IPAddress? from = null)
        {
            var raw = new RawHttp();
            var uri = new Uri(address);
            if (from != null) raw._tcp.Client.Bind(new IPEndPoint(from, 0));
            await raw._tcp.ConnectAsync(uri.Host, uri.Port, raw._timeout.Token);
            return raw;
        }

        public async Task SendAsync(string text) => await _tcp.GetStream().WriteAsync(Encoding.Latin1.GetBytes(text), _timeout.Token);

        /// <summary>Sends the head and reads the answer's head (up to its blank line, or all there is if the server closes or resets first).</summary>
        public async Task<string> AskAsync(string head)
        {
            var buffer = new byte[4096];
            try
            {
                await SendAsync(head);
                while (IndexOfHeadEnd() is var end && end < 0)
                {
                    var read = await _tcp.GetStream().ReadAsync(buffer, _timeout.Token);
                    if (read == 0) return Encoding.Latin1.GetString([.. _unread]);
                    _unread.AddRange(buffer.AsSpan(0, read));
                }
            }
            catch (IOException)
            {
                // A server that closes a connection unread resets it, and the reset may come first.
                return Encoding.Latin1.GetString([.. _unread]);
            }
            var length = IndexOfHeadEnd() + 4;
            var answer = Encoding.Latin1.GetString(_unread.GetRange(0, length).ToArray());
            _unread.RemoveRange(0, length);
            return answer;
        }

        /// <summary>What is left until the server closes the connection.</summary>
        public async Task<string> ReadToEndAsync()
        {
            var buffer = new byte[4096];
            try
            {
                while (await _tcp.GetStream().ReadAsync(buffer, _timeout.Token) is var read and > 0)
                    _unread.AddRange(buffer.AsSpan(0, read));
            }
            catch (IOException)
            {
                // A reset ends the connection as well as a close.
            }
            return Encoding.Latin1.GetString([.. _unread]);
        }

        /// <summary>
        /// Latin-1 turns each byte into exactly one character, so the index in the text is also the
        /// index in the byte list. It is -1 while the head is incomplete.
        /// </summary>
        int IndexOfHeadEnd() => Encoding.Latin1.GetString([.. _unread]).IndexOf("\r\n\r\n", StringComparison.Ordinal);

        public void Dispose()
        {
            _tcp.Dispose();
            _timeout.Dispose();
        }
    }
}

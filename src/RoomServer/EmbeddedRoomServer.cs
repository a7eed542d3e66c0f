using System.Net;
using System.Net.Http.Json;
using MahjongTable.Rooms.Client;
using MahjongTable.Rooms.Server;

namespace MahjongTable.RoomServer;

/// <summary>
/// The room server the desktop app runs for itself when no other server is configured. It listens on
/// 127.0.0.1 at a fixed port, or on a given address to let the local network in; when that port already
/// serves a room server (a second app on the same machine), the app uses that one instead.
/// </summary>
public sealed class EmbeddedRoomServer : IAsyncDisposable
{
    public const int DEFAULT_PORT = 47400;

    static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(1);

    readonly WebApplication? _app;

    EmbeddedRoomServer(string endpoint, WebApplication? app)
    {
        Endpoint = endpoint;
        _app = app;
    }

    /// <summary>The ws:// address of the room endpoint for clients on this machine.</summary>
    public string Endpoint { get; }

    /// <summary>Whether this app started the server (rather than finding one already running).</summary>
    public bool IsStartedHere => _app != null;

    /// <summary>A region table that sends every region to this server.</summary>
    public RegionTable Regions => RegionTable.AllAt(Endpoint);

    /// <summary>
    /// Uses the room server already at the port, or starts one. <paramref name="listenAddress"/> is the
    /// address to bind (null for 127.0.0.1; "0.0.0.0" for every interface).
    /// </summary>
    public static async Task<EmbeddedRoomServer> StartOrFindAsync(int port = DEFAULT_PORT, string? listenAddress = null,
        RoomServerSettings? settings = null)
    {
        var bind = listenAddress ?? IPAddress.Loopback.ToString();
        var local = bind is "0.0.0.0" or "::" or "[::]" ? IPAddress.Loopback.ToString() : bind;
        var endpoint = $"ws://{FormatHost(local)}:{port}{RegionTable.ROOMS_PATH}";
        var health = $"http://{FormatHost(local)}:{port}{RoomServerApp.HEALTH_PATH}";
        if (await IsRoomServerAsync(health).ConfigureAwait(false)) return new EmbeddedRoomServer(endpoint, null);
        var app = RoomServerApp.Build(["--urls", $"http://{FormatHost(bind)}:{port}", "--Logging:LogLevel:Default=Warning"], settings);
        try
        {
            await app.StartAsync().ConfigureAwait(false);
            return new EmbeddedRoomServer(endpoint, app);
        }
        catch (IOException)
        {
            // Another app took the port between the probe and the start: use its server if it is one.
            await app.DisposeAsync().ConfigureAwait(false);
            if (await IsRoomServerAsync(health).ConfigureAwait(false)) return new EmbeddedRoomServer(endpoint, null);
            throw;
        }
    }

    /// <summary>Whether the address answers as a room server of this protocol.</summary>
    public static async Task<bool> IsRoomServerAsync(string healthUrl)
    {
        using var http = new HttpClient { Timeout = ProbeTimeout };
        try
        {
            var report = await http.GetFromJsonAsync(healthUrl, HealthJson.Default.HealthReport).ConfigureAwait(false);
            return report is { Service: RoomServerApp.SERVICE_NAME, Protocol: Rooms.Protocol.ProtocolVersion.CURRENT };
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException
                                      or NotSupportedException)
        {
            return false;
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (_app == null) return;
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }

    static string FormatHost(string address) =>
        IPAddress.TryParse(address, out var ip) && ip.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? $"[{address}]" : address;
}

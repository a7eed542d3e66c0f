using System.Net.Sockets;
using System.Text.Json;
using MahjongTable.Rooms.Protocol;

namespace MahjongTable.RoomServer;

/// <summary>What holds a port, as far as its answer to GET /health tells.</summary>
public enum PortHolder
{
    /// <summary>Nothing listens there.</summary>
    Nobody,

    /// <summary>A room server of this service that speaks this app's protocol.</summary>
    ThisService,

    /// <summary>A room server of this service with another protocol version.</summary>
    OtherVersion,

    /// <summary>Something else: another program, or one that does not answer in time.</summary>
    OtherProgram,
}

/// <summary>
/// Asks what holds a port. The answer comes from whatever program has the port, so it is read as outside
/// input: bounded in size and time, never followed to another address, and anything but a well-formed
/// report of this service counts as another program.
/// </summary>
public sealed class HealthProbe : IDisposable
{
    const int MAX_ANSWER_BYTES = 4096;

    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(1);

    readonly HttpClient _http;

    public HealthProbe(TimeSpan? timeout = null)
    {
        var limit = timeout ?? DefaultTimeout;
        _http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false, UseProxy = false, ConnectTimeout = limit })
        {
            Timeout = limit,
            MaxResponseContentBufferSize = MAX_ANSWER_BYTES,
        };
    }

    /// <summary>Asks http://HOST:PORT/health; <paramref name="host"/> is an address as written in a URL.</summary>
    public async Task<PortHolder> ProbeAsync(string host, int port)
    {
        try
        {
            using var response = await _http.GetAsync($"http://{host}:{port}{RoomServerApp.HEALTH_PATH}").ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return PortHolder.OtherProgram;
            var report = JsonSerializer.Deserialize(await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false),
                HealthJson.Default.HealthReport);
            if (report?.Service != RoomServerApp.SERVICE_NAME) return PortHolder.OtherProgram;
            return report.Protocol == ProtocolVersion.CURRENT ? PortHolder.ThisService : PortHolder.OtherVersion;
        }
        catch (HttpRequestException e) when (e.InnerException is SocketException { SocketErrorCode: SocketError.ConnectionRefused })
        {
            return PortHolder.Nobody;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException)
        {
            return PortHolder.OtherProgram;
        }
    }

    public void Dispose() => _http.Dispose();
}

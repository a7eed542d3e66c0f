using System.Globalization;

namespace MahjongTable.Rooms.Client;

/// <summary>Which server endpoint serves each region token.</summary>
public sealed class RegionTable
{
    /// <summary>The region tokens the table knows, basic ones first.</summary>
    public static readonly IReadOnlyList<string> Tokens = ["cae", "eu", "ru", "us", "asia", "au", "in", "jp", "rue", "za", "sa", "kr", "usw"];

    /// <summary>The path of the room endpoint on a server.</summary>
    public const string ROOMS_PATH = "/rooms";

    readonly Dictionary<string, string> _endpoints;

    public RegionTable(IReadOnlyDictionary<string, string> endpoints) =>
        _endpoints = new Dictionary<string, string>(endpoints, StringComparer.Ordinal);

    /// <summary>Every token served by the one endpoint.</summary>
    public static RegionTable AllAt(string endpoint) => new(Tokens.ToDictionary(t => t, _ => endpoint));

    public IReadOnlyDictionary<string, string> Endpoints => _endpoints;

    public string? EndpointOf(string region) => _endpoints.GetValueOrDefault(region);

    /// <summary>
    /// The endpoint named by a server option: "HOST:PORT" for a plain server, or a full ws:// or wss://
    /// address for one behind TLS or under another path. Null when the text names no endpoint.
    /// </summary>
    public static string? EndpointFromServerOption(string text)
    {
        text = text.Trim();
        if (text.StartsWith("ws://", StringComparison.OrdinalIgnoreCase) || text.StartsWith("wss://", StringComparison.OrdinalIgnoreCase))
        {
            if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)) return null;
            return uri.AbsolutePath == "/" ? new UriBuilder(uri) { Path = ROOMS_PATH }.Uri.ToString() : uri.ToString();
        }
        var colon = text.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var port) ||
            port is < 1 or > 65535)
            return null;
        var host = text[..colon];
        return Uri.CheckHostName(host.Trim('[', ']')) == UriHostNameType.Unknown ? null : $"ws://{host}:{port}{ROOMS_PATH}";
    }
}

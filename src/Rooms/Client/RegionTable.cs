using System.Globalization;

namespace MahjongTable.Rooms.Client;

/// <summary>Which server endpoint serves each region token.</summary>
public sealed class RegionTable
{
    /// <summary>The region tokens the table knows, basic ones first.</summary>
    public static readonly IReadOnlyList<string> Tokens = ["cae", "eu", "ru", "us", "asia", "au", "in", "jp", "rue", "za", "sa", "kr", "usw"];

    /// <summary>The path of the room endpoint on a server.</summary>
    public const string ROOMS_PATH = "/rooms";

    /// <summary>Round trips closer than this to the quickest count as a tie: ping times jitter by that much.</summary>
    public static readonly TimeSpan PingTieWindow = TimeSpan.FromMilliseconds(5);

    /// <summary>How many of the first tokens are regions whose tables get the shortest, two-digit, codes.</summary>
    const int SHORT_CODE_REGIONS = 4;

    readonly Dictionary<string, string> _endpoints;

    public RegionTable(IReadOnlyDictionary<string, string> endpoints) =>
        _endpoints = new Dictionary<string, string>(endpoints, StringComparer.Ordinal);

    /// <summary>Every token served by the one endpoint.</summary>
    public static RegionTable AllAt(string endpoint) => new(Tokens.ToDictionary(t => t, _ => endpoint));

    public IReadOnlyDictionary<string, string> Endpoints => _endpoints;

    public string? EndpointOf(string region) => _endpoints.GetValueOrDefault(region);

    /// <summary>Whether tables in the region get two-digit codes (longer ones only once those are taken).</summary>
    public static bool HasShortCodes(string region) => IndexOf(region) is >= 0 and < SHORT_CODE_REGIONS;

    /// <summary>
    /// The region to connect to from the measured round trips (null for no answer): the quickest, where
    /// every region within <see cref="PingTieWindow"/> of it counts as just as quick, and among those the
    /// regions with the shortest codes come first. When one server serves every region, as the embedded
    /// one does, all of them tie and a new table gets a two-digit code. Null when none answered.
    /// </summary>
    public static string? Quickest(IEnumerable<(string Region, TimeSpan? RoundTrip)> pings)
    {
        var answered = pings.Where(p => p.RoundTrip != null).Select(p => (p.Region, RoundTrip: p.RoundTrip!.Value)).ToList();
        if (answered.Count == 0) return null;
        var quickest = answered.Min(p => p.RoundTrip);
        return answered
            .Where(p => p.RoundTrip - quickest <= PingTieWindow)
            .OrderByDescending(p => HasShortCodes(p.Region))
            .ThenBy(p => p.RoundTrip)
            .ThenBy(p => IndexOf(p.Region) is var index and >= 0 ? index : int.MaxValue)
            .ThenBy(p => p.Region, StringComparer.Ordinal)
            .First().Region;
    }

    static int IndexOf(string region)
    {
        for (var i = 0; i < Tokens.Count; i++)
            if (Tokens[i] == region) return i;
        return -1;
    }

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

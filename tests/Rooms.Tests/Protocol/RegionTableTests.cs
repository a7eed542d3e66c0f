using MahjongTable.Rooms.Client;

namespace MahjongTable.Rooms.Tests.Protocol;

public sealed class RegionTableTests
{
    [Theory]
    [InlineData("tables.example.org:47400", "ws://tables.example.org:47400/rooms")]
    [InlineData("192.168.1.20:5000", "ws://192.168.1.20:5000/rooms")]
    [InlineData("wss://tables.example.org", "wss://tables.example.org/rooms")]
    [InlineData("wss://tables.example.org/mahjong/rooms", "wss://tables.example.org/mahjong/rooms")]
    [InlineData("tables.example.org", null)]
    [InlineData("host:99999", null)]
    [InlineData("http://tables.example.org:80", null)]
    public void A_server_option_names_the_room_endpoint(string option, string? endpoint) =>
        Assert.Equal(endpoint, RegionTable.EndpointFromServerOption(option));

    [Fact]
    public void One_endpoint_serves_every_region_token()
    {
        var table = RegionTable.AllAt("ws://127.0.0.1:47400/rooms");
        Assert.Equal(13, table.Endpoints.Count);
        Assert.All(RegionTable.Tokens, t => Assert.Equal("ws://127.0.0.1:47400/rooms", table.EndpointOf(t)));
        Assert.Null(table.EndpointOf("mars"));
    }

    /// <summary>Round trips in milliseconds as "region=ms" (a region without a time did not answer).</summary>
    [Theory]
    [InlineData("jp=1.0 eu=2.5 us=1.8 asia=1.2", "us")]        // one server: jitter decides nothing, a short-code region wins
    [InlineData("jp=1.0 asia=1.2", "jp")]                      // no short-code region answered: the quickest
    [InlineData("jp=1.0 eu=6.5", "jp")]                        // beyond the tie window the quicker region wins
    [InlineData("jp=1.0 eu=6.0", "eu")]                        // at its edge it is still a tie
    [InlineData("eu=3.0 ru=3.0 cae=3.0", "cae")]               // an exact tie goes to the token order
    [InlineData("eu jp=40", "jp")]                             // a region that did not answer is never chosen
    [InlineData("mars=0.5 za=2.0", "mars")]                    // a region outside the table still counts by its time
    [InlineData("eu cae", null)]
    public void The_quickest_region_prefers_short_codes_on_a_tie(string pings, string? expected)
    {
        var measured = pings.Split(' ').Select(p => p.Split('=')).Select(p =>
            (p[0], p.Length == 2 ? TimeSpan.FromMilliseconds(double.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture)) : (TimeSpan?)null));
        Assert.Equal(expected, RegionTable.Quickest(measured));
    }

    [Fact(Timeout = 10_000)]
    public async Task A_client_on_one_server_for_every_region_connects_to_a_short_code_region()
    {
        // The far regions answer a little sooner, as they do by chance when one server answers all thirteen pings.
        var transport = new TimedPings(region => RegionTable.HasShortCodes(region) ? 3 : 1);
        using var client = new RoomClient(transport, new RegionTable(RegionTable.Tokens.ToDictionary(t => t, t => TimedPings.EndpointOf(t))));

        Assert.True(client.ConnectToBestRegion());
        while (transport.Opened == null)
        {
            client.Dispatch();
            await Task.Delay(10);
        }
        Assert.Equal("cae", client.Region);
        Assert.Equal(TimedPings.EndpointOf("cae"), transport.Opened);
    }

    [Fact(Timeout = 10_000)]
    public async Task Regions_served_by_one_endpoint_share_one_ping_and_tie_whatever_the_pings_would_have_said()
    {
        // Each ping of a busy machine answers sooner than the one before, by more than the tie window.
        var pings = 0;
        var transport = new TimedPings(_ => 100 - 10 * Interlocked.Increment(ref pings));
        const string SERVER = "ws://rooms.test/all";
        using var client = new RoomClient(transport, RegionTable.AllAt(SERVER));

        Assert.True(client.ConnectToBestRegion());
        while (transport.Opened == null)
        {
            client.Dispatch();
            await Task.Delay(10);
        }
        Assert.Equal(1, pings);
        Assert.Equal("cae", client.Region);
    }

    /// <summary>Answers each region's ping after a set time and opens links that never connect.</summary>
    sealed class TimedPings(Func<string, double> milliseconds) : IRoomTransport
    {
        const string PREFIX = "ws://rooms.test/";

        public volatile string? Opened;

        public static string EndpointOf(string region) => PREFIX + region;

        public IRoomLink Open(string endpoint, IRoomLinkReceiver receiver)
        {
            Opened = endpoint;
            return new SilentLink();
        }

        public Task<TimeSpan?> PingAsync(string endpoint, CancellationToken cancellation) =>
            Task.FromResult<TimeSpan?>(TimeSpan.FromMilliseconds(milliseconds(endpoint.StartsWith(PREFIX, StringComparison.Ordinal) ? endpoint[PREFIX.Length..] : endpoint)));

        sealed class SilentLink : IRoomLink
        {
            public void Send(byte[] frame) { }
            public void Close() { }
        }
    }
}

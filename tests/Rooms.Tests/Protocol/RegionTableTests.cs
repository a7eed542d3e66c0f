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
}

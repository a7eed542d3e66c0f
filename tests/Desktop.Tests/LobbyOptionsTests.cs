/*
 * Checks how AppOptions.Parse turns command-line arguments into the server endpoint, listen
 * address, port, headless flag, screenshot path and lobby script, and which arguments it refuses.
 * Each test passes a complete argument array to Parse and reads the result, so no test depends on
 * another. The accepted cases and the long table of refusals belong together: many refused rows
 * differ from an accepted one by a single value or by one option that may not be combined with the
 * rest.
 */
using MahjongTable.Desktop.App;

namespace MahjongTable.Desktop.Tests;

/// <summary>The options that choose the room service and script the lobby.</summary>
public class LobbyOptionsTests
{
    [Fact]
    public void Without_options_the_embedded_server_serves_on_loopback_and_the_lobby_is_left_to_the_player()
    {
        // With no arguments the optional settings stay null instead of taking a default value, so
        // a caller can tell "not given" from any value a player could type.
        var options = AppOptions.Parse([]);
        Assert.Null(options.ServerEndpoint);
        Assert.Null(options.ListenAddress);
        Assert.Null(options.Automation);
        Assert.False(options.Headless);
    }

    /// <summary>
    /// A bare host and port gains the ws scheme and the /rooms path. A full wss address keeps its
    /// scheme, gains /rooms only when it has no path, and otherwise keeps its own path. An IPv6
    /// host needs brackets so that its colons are not taken for the port separator.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:5000", "ws://127.0.0.1:5000/rooms")]
    [InlineData("tables.example.org:443", "ws://tables.example.org:443/rooms")]
    [InlineData("[::1]:5000", "ws://[::1]:5000/rooms")]
    [InlineData("wss://tables.example.org", "wss://tables.example.org/rooms")]
    [InlineData("wss://tables.example.org/mahjong/rooms", "wss://tables.example.org/mahjong/rooms")]
    public void The_server_option_names_the_endpoint_of_every_region(string server, string endpoint) =>
        Assert.Equal(endpoint, AppOptions.Parse(["--server", server]).ServerEndpoint);

    [Theory]
    [InlineData("0.0.0.0", "0.0.0.0")]
    [InlineData("192.168.1.20", "192.168.1.20")]
    [InlineData("::", "::")]
    [InlineData("fe80::1", "fe80::1")]
    public void The_listen_option_takes_an_ip_address(string address, string bound) =>
        Assert.Equal(bound, AppOptions.Parse(["--listen", address]).ListenAddress);

    /// <summary>
    /// The port is null unless given, and it may be combined with --listen. The refusals below show
    /// that it may not be combined with --server.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--port", "5000" }, 5000)]
    [InlineData(new[] { "--port", "5000", "--listen", "0.0.0.0" }, 5000)]
    public void The_port_option_sets_the_embedded_servers_port(string[] args, int? port) =>
        Assert.Equal(port, AppOptions.Parse(args).Port);

    [Fact]
    public void The_lobby_options_make_one_scripted_run()
    {
        // The expected object sets four properties, so any other property that takes part in its
        // equality must still hold its default.
        var creator = AppOptions.Parse(["--headless", "--name", "Ann Lee", "--create", "--start-when-players", "4", "--exit-after", "2.5"]);
        Assert.True(creator.Headless);
        Assert.Equal(new com.kestrom.vantrelle.LobbyAutomationOptions
        {
            Name = "Ann Lee", Create = true, StartWhenPlayers = 4, ExitAfterSeconds = 2.5,
        }, creator.Automation);

        // The code stays text: read as a number, "0123" would lose its leading zero. Joining also
        // leaves Create false, since the two exclude each other.
        var joiner = AppOptions.Parse(["--join", "0123", "--name", "Bo"]);
        Assert.Equal("0123", joiner.Automation!.Join);
        Assert.False(joiner.Automation.Create);
    }

    [Theory]
    [InlineData("--exit-after", "3", "--screenshot", "lobby.png")]
    [InlineData("--quick-start", "--exit-after", "3", "--screenshot", "table.png")]
    public void A_screenshot_can_be_taken_when_a_scripted_run_ends(params string[] args) =>
        Assert.NotNull(AppOptions.Parse(args).ScreenshotPath);

    /// <summary>
    /// Assert.Throws accepts only OptionException itself, so a FormatException or OverflowException
    /// escaping from number parsing would fail the row. Ports 0 and 65536 lie just outside 1 to
    /// 65535, and 0 and 5 just outside the player counts allowed. 1e400 is too large for a double
    /// and parses as infinity, so a check for "greater than zero" alone would let it through. Other
    /// rows hold valid values in a combination that is refused, or lack an option they depend on.
    /// </summary>
    [Theory]
    [InlineData("--server", "localhost")]
    [InlineData("--server", "127.0.0.1:0")]
    [InlineData("--server", "127.0.0.1:70000")]
    [InlineData("--server", "http://127.0.0.1:5000")]
    [InlineData("--server", "bad host:5000")]
    [InlineData("--listen", "localhost")]
    [InlineData("--listen", "192.168.1")]
    [InlineData("--listen", "010.0.0.1")]
    [InlineData("--listen", "0x7f.0.0.1")]
    [InlineData("--listen", "0.0.0.0:5000")]
    [InlineData("--listen", "0.0.0.0", "--server", "127.0.0.1:5000")]
    [InlineData("--port", "0")]
    [InlineData("--port", "65536")]
    [InlineData("--port", "+5000")]
    [InlineData("--port", "5000", "--server", "127.0.0.1:5000")]
    [InlineData("--name", "  ")]
    [InlineData("--join", "")]
    [InlineData("--join", "12a4")]
    [InlineData("--join", "-123")]
    [InlineData("--create", "--join", "1234")]
    [InlineData("--start-when-players", "4")]
    [InlineData("--create", "--start-when-players", "0")]
    [InlineData("--create", "--start-when-players", "5")]
    [InlineData("--exit-after", "0")]
    [InlineData("--exit-after", "-1")]
    [InlineData("--exit-after", "soon")]
    [InlineData("--exit-after", "NaN")]
    [InlineData("--exit-after", "1e400")]
    [InlineData("--quick-start", "--create")]
    [InlineData("--all-tiles")]
    [InlineData("--deal")]
    [InlineData("--quick-start", "--name", "Ann", "--exit-after", "3")]
    [InlineData("--headless", "--frames", "10")]
    [InlineData("--headless", "--exit-after", "3", "--screenshot", "lobby.png")]
    [InlineData("--drop-connection-at", "5")]
    [InlineData("--quick-start", "--drop-connection-at", "5")]
    [InlineData("--join", "1234", "--drop-connection-at", "0")]
    [InlineData("--join", "1234", "--drop-connection-at", "soon")]
    public void A_bad_lobby_or_server_option_is_refused(params string[] args) =>
        Assert.Throws<OptionException>(() => AppOptions.Parse(args));

    [Fact]
    public void The_usage_names_the_lobby_and_server_options()
    {
        foreach (var option in new[] { "--server HOST:PORT", "--listen ADDRESS", "--port PORT", "--name NAME", "--create", "--join CODE",
                     "--start-when-players N", "--exit-after SECONDS", "--headless" })
            Assert.Contains(option, AppOptions.Usage);
    }
}

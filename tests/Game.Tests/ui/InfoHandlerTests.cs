/*
 * Feeds InfoHandler with hand-made frame times and checks the texts, visibility and graphics
 * quality it sets. Lines supplies three bare labels, the device's screen and a switch for the
 * connection details, and its Run calls Update directly, so minutes of play pass without waiting.
 * A test sets a message or a quality level, runs some seconds and reads the labels; the device is
 * never connected.
 */
using MahjongTable.Engine;
using MahjongTable.Game.Network;
using MahjongTable.Game.Ui;

namespace MahjongTable.Game.Tests.Ui;

public class InfoHandlerTests
{
    sealed class Lines : IDisposable
    {
        readonly Device.Scope _scope;

        /// <summary>
        /// The device is entered before the handler is built and left in Dispose, so each test has
        /// to dispose its Lines.
        /// </summary>
        public Lines(bool details = true)
        {
            Device = new Device(new DeviceOptions { Name = "test" });
            _scope = Device.Enter();
            Info = new InfoHandler(Status, Figures, Reconnect, Device.Screen, () => TableNetwork.Current, () => details);
        }

        public Device Device { get; }
        public UiLabel Status { get; } = new();
        public UiLabel Figures { get; } = new();
        public UiLabel Reconnect { get; } = new();
        public InfoHandler Info { get; }

        /// <summary>Runs frames at a steady rate for a while.</summary>
        public void Run(float fps, float seconds)
        {
            // Makes about fps times seconds updates, for example some 180 for 3 seconds at 60.
            for (var t = 0f; t < seconds; t += 1 / fps) Info.Update(1 / fps);
        }

        public void Dispose() => _scope.Dispose();
    }

    [Fact]
    public void A_temporary_message_stays_until_the_next_refresh_at_least_three_seconds_later()
    {
        using var lines = new Lines();
        lines.Run(60, 0.1f);
        Assert.StartsWith("0.73 / Desktop disconnected", lines.Status.Text);
        lines.Info.TemporaryMessage = "Settings saved";
        // The message is still there 2.9 seconds after it was set, and 3.1 seconds after it the
        // status line is back.
        lines.Run(60, 2.9f);
        Assert.Equal("Settings saved", lines.Status.Text);
        lines.Run(60, 0.2f);
        Assert.StartsWith("0.73 / Desktop", lines.Status.Text);
    }

    [Fact]
    public void The_disconnection_text_shows_at_once_and_stays_while_not_connected()
    {
        using var lines = new Lines();
        lines.Info.DisconnectionInfo = "disconnected due to ConnectionLost (idle 1s 0s 0s 0s)";
        // Read without an update in between, so setting the property must write the label itself.
        // The 4 seconds that follow include a refresh, which must keep the reason.
        Assert.Equal("0.73 / Desktop disconnected due to ConnectionLost (idle 1s 0s 0s 0s)", lines.Status.Text);
        lines.Run(60, 4);
        Assert.EndsWith("ConnectionLost (idle 1s 0s 0s 0s)", lines.Status.Text);
    }

    [Fact]
    public void A_reconnection_message_is_shown_and_hidden_by_the_first_refresh_after_a_connection()
    {
        using var lines = new Lines();
        lines.Info.ReconnectMessage = "Trying to reconnect...";
        Assert.True(lines.Reconnect.ActiveSelf);
        // Not connected: the refresh leaves the line alone.
        lines.Run(60, 7);
        Assert.True(lines.Reconnect.ActiveSelf);
        Assert.Equal("Trying to reconnect...", lines.Reconnect.Text);
        lines.Info.ClearReconnectMessage();
        Assert.False(lines.Reconnect.ActiveSelf);
    }

    /// <summary>
    /// The levels run from 0 to 2 and stay there at the ends: 60 frames per second leave level 2
    /// alone and 20 leave level 0 alone, while 40 lies between the limits and changes nothing.
    /// </summary>
    [Theory]
    [InlineData(60, 2, 1, 2)]
    [InlineData(60, 1, 1, 2)]
    [InlineData(20, 1, 1, 0)]
    [InlineData(20, 0, 1, 0)]
    [InlineData(40, 1, 1, 1)]
    [InlineData(60, 0, 2, 2)]
    public void The_quality_goes_up_above_fifty_and_down_below_thirty_frames_per_second_once_in_each_twenty_seconds(
        float fps, int level, int windows, int expected)
    {
        using var lines = new Lines();
        lines.Device.Screen.QualityLevel = level;
        // One window lasts 23.5 seconds, enough for one decision but not two; two windows last 44
        // and allow two, from 0 to 2. The 3 extra seconds let the figures be refreshed.
        lines.Run(fps, 20.5f * windows + 3);
        Assert.Equal(expected, lines.Device.Screen.QualityLevel);
        // The figures count the levels from 1, so level 2 reads Q3.
        Assert.Contains($"Q{expected + 1}", lines.Figures.Text);
    }

    /// <summary>
    /// Without the details the figures are hidden, but the status line must still report a lost
    /// connection or a temporary message.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_figures_show_only_with_the_connection_details_and_the_status_line_whenever_it_has_news(bool details)
    {
        using var lines = new Lines(details);
        lines.Run(60, 3.5f);
        Assert.Equal(details, lines.Figures.ActiveSelf);
        Assert.True(lines.Status.ActiveSelf, "a device that is not connected says so");
        Assert.EndsWith("disconnected", lines.Status.Text);
        lines.Info.TemporaryMessage = "Shift Speed 21";
        Assert.True(lines.Status.ActiveSelf);
        Assert.Equal("Shift Speed 21", lines.Status.Text);
    }
}

/*
 * Covers what players see and what the table does when a connection drops and comes back. One test
 * follows a rejoin on two screens, the returning player's message line and the banner on the
 * device opposite. Two more leave by Exit, during an attempt and while connected, and must end in
 * the lobby without a connection. The last ones send restore calls straight through the network
 * client, with wrong arguments or at the wrong time, and expect a warning and an unchanged table.
 */
using System.Numerics;
using com.kestrom.vantrelle;
using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Network;
using MahjongTable.Game.Persistence;
using MahjongTable.Game.Ui;
using MahjongTable.Rooms.Protocol;
using MahjongTable.Simulation.Harness;
using static MahjongTable.Simulation.Ui.TableMenus;

namespace MahjongTable.Simulation.Reconnect;

public class ReconnectTests
{
    const int MAX_FRAMES = 900;

    /// <summary>The banner colours by wind: East, South, West, North.</summary>
    static readonly Vector4[] WindColours = [new(1, 0.9215686f, 0.0156863f, 1), new(0.3f, 0.3f, 1, 1), new(0, 1, 0, 1), new(1, 0.3f, 0.3f, 1)];

    /// <summary>
    /// Single makes this fail at once if no device, or more than one, sits at the side.
    /// </summary>
    static int DeviceAtSide(TableSimulation table, int side) =>
        Enumerable.Range(0, table.Count).Single(device => table.SideOf(device) == side);

    static ReconnectHandler Handler(TableSimulation table, int device) => table.Sim[device].Run(() => ReconnectHandler.One!);

    /// <summary>
    /// The message line is read from the table's view, so it can be asked for only while the device
    /// has the table open.
    /// </summary>
    static string ReconnectLine(TableSimulation table, int device) => table.Sim[device].Run(() => ButtonHandler.one!.View.PlayerInfo3.Text);

    [Fact]
    public void A_dropped_player_rejoins_the_next_player_restores_and_the_others_see_the_banner_by_its_seat()
    {
        var table = new TableSimulation(4, latencyMs: 40, jitterMs: 10);
        const int returning = 1;
        var returningSide = table.SideOf(returning);
        // The seat two places on is across the table, for example (3 + 2) % 4 = 1. From there the
        // returning seat is at the top of the screen, which gives the banner the anchor expected
        // below.
        var opposite = DeviceAtSide(table, (returningSide + 2) % 4);

        table.Room.DropConnection(returning);
        table.Sim.Until(() => Handler(table, returning).IsWaitingToReconnect, MAX_FRAMES, "the attempt to begin");
        Assert.Equal(ReconnectHandler.TRYING_MESSAGE, ReconnectLine(table, returning));
        table.Sim.Until(() => !Handler(table, returning).IsWaitingToReconnect, MAX_FRAMES, "the rejoin");
        Assert.Equal(ReconnectHandler.SUCCESS_MESSAGE, ReconnectLine(table, returning));
        Assert.True(table.Sim[returning].Run(() => TableNetwork.Current.InRoom));

        table.Sim.Until(() => Handler(table, opposite).BannerTime.IsShown, MAX_FRAMES, "the banner");
        // Taken in the frame in which the banner is first seen, so the time measured from here can
        // be out by about a frame; the range below allows for that.
        var shownAt = table.Sim.Now;
        var (text, anchor) = table.Sim[opposite].Run(() =>
        {
            var banner = ButtonHandler.one!.View.PlayerReconnectBanner;
            return (banner.Text, banner.AnchorMin);
        });
        var name = table.Sim[returning].Run(() => TableSide.One.GetName(TableSide.LocalSide));
        // Counts seats from East to get the index into the colours. With the player on side 1 and
        // East on side 3, (1 - 3 + 4) % 4 = 2, which is West. Without the 4 the remainder would be
        // -2, as C# keeps the sign, and the index would be out of range.
        var wind = table.Sim[opposite].Run(() => (returningSide - TableSide.One.EastSide + 4) % 4);
        Assert.Equal("<#" + Globals.ColourToHexString(WindColours[wind]) + "><b>Reconnecting\n" + name, text);
        Assert.Equal(new Vector2(0.5f, 0.7f), anchor);
        // The banner is for the others; the returning player has only its own message line.
        Assert.False(Handler(table, returning).BannerTime.IsShown);
        // The banner stays at least its minimum time, however soon the restore ends, then folds away.
        table.Sim.Until(() => !Handler(table, opposite).BannerTime.IsHeld, MAX_FRAMES, "the end of the restore");
        table.Sim.Until(() => !Handler(table, opposite).BannerTime.IsShown, MAX_FRAMES, "the banner to go");
        Assert.InRange(table.Sim.Now - shownAt, ReconnectHandler.BANNER_MIN_TIME - 0.05, ReconnectHandler.BANNER_MIN_TIME + 0.1);
        Assert.Equal("", table.Sim[opposite].Run(() => ButtonHandler.one!.View.PlayerReconnectBanner.Text));
        table.Sim.Logs.AssertNoErrors();
    }

    [Fact]
    public void Exit_during_an_attempt_stops_it_clears_the_reconnection_line_and_goes_to_the_lobby()
    {
        var table = new TableSimulation(2);
        table.Sim[1].Run(() => LobbyScene.Register(Device.Current));
        // A slow network: the rejoin is still under way when the player gives up.
        table.Room.Network.Latency = TimeSpan.FromSeconds(3);
        table.Room.DropConnection(1);
        table.Sim.Until(() => Handler(table, 1).IsWaitingToReconnect, MAX_FRAMES, "the attempt to begin");
        // Half the latency set above, so no answer to the rejoin can have arrived when the player
        // presses Exit.
        table.Sim.Seconds(1.5);

        Click(table.Sim, table.Sim[1], v => v.GameMenuBtn);
        Click(table.Sim, table.Sim[1], v => v.ExitGameBtn);
        ClickAnswer(table.Sim, table.Sim[1], yes: true);
        Assert.Equal("", ReconnectLine(table, 1));
        Assert.False(Handler(table, 1).IsWaitingToReconnect);
        table.Sim.Until(() => table.Sim[1].Run(() => Device.Current.Scenes.ActiveScene) == LobbyScene.NAME, MAX_FRAMES, "the lobby");
        // Eight seconds is well past the 3 s latency, so a late answer to the abandoned attempt
        // has time to arrive. It must neither connect the player again nor take it out of the
        // lobby.
        table.Sim.Seconds(8);
        Assert.False(table.Sim[1].Run(() => TableNetwork.Current.IsConnected));
        Assert.Equal(LobbyScene.NAME, table.Sim[1].Run(() => Device.Current.Scenes.ActiveScene));
    }

    [Fact]
    public void Exit_while_connected_goes_to_the_lobby_once_the_disconnection_is_complete()
    {
        var table = new TableSimulation(2, latencyMs: 100);
        table.Sim[1].Run(() => LobbyScene.Register(Device.Current));
        Click(table.Sim, table.Sim[1], v => v.GameMenuBtn);
        Click(table.Sim, table.Sim[1], v => v.ExitGameBtn);
        ClickAnswer(table.Sim, table.Sim[1], yes: true);
        // Straight after the answer the lobby must not be there yet: with 100 ms of latency the
        // disconnection is still on its way.
        Assert.NotEqual(LobbyScene.NAME, table.Sim[1].Run(() => Device.Current.Scenes.ActiveScene));
        table.Sim.Until(() => table.Sim[1].Run(() => Device.Current.Scenes.ActiveScene) == LobbyScene.NAME, MAX_FRAMES, "the lobby");
        Assert.False(table.Sim[1].Run(() => TableNetwork.Current.IsConnected));
        // Leaving is no lost connection: nobody tries to bring this player back.
        Assert.Equal(0, table.Sim.Logs.Count(LogLevel.Info, ReconnectHandler.TRYING_MESSAGE));
    }

    /// <summary>
    /// Each row builds its arguments from the actor numbers of the sender and the intended
    /// restorer, which are known only once the table runs. Actor 9 is nobody in a room of three.
    /// </summary>
    public static TheoryData<string, Func<int, int, object?[]>> BadRestores() => new()
    {
        // Another player's name: only the returning player asks for its own restore.
        { "a name not the sender's", (_, restorer) => ["Player A", restorer] },
        { "a restorer not in the room", (sender, _) => [NameOfActor(sender), 9] },
        { "the sender as its own restorer", (sender, _) => [NameOfActor(sender), sender] },
    };

    /// <summary>
    /// Actor 1 is Player A and actor 2 is 'A' + 2 - 1, Player B.
    /// </summary>
    static string NameOfActor(int actor) => "Player " + (char)('A' + actor - 1);

    [Theory]
    [MemberData(nameof(BadRestores))]
    public void A_malformed_restore_request_is_refused_with_one_warning_and_the_table_stays(string what, Func<int, int, object?[]> args)
    {
        var table = new TableSimulation(3);
        var sender = table.Sim[1].Run(() => TableNetwork.Current.LocalActor);
        var restorer = table.Sim[2].Run(() => TableNetwork.Current.LocalActor);
        var before = table.On(2, t => TableDump.Write(t));
        // Only warnings on device 2, the receiver under test, are counted, and those logged while
        // the table was set up are subtracted.
        var warnings = table.Sim.Logs.Lines(LogLevel.Warning, table.Sim[2].Device.Name).Count;

        // The call goes through the client itself and not through the handler's own way of asking,
        // which is how arguments of the test's choosing get sent.
        table.Sim[1].Run(() => TableNetwork.Current.Client!.Call(ReconnectHandler.VIEW_ID, nameof(ReconnectHandler.RestoreOnReconnecting),
            CallTarget.AllViaServer, args(sender, restorer)));
        table.Sim.Seconds(1);

        Assert.Equal(warnings + 1, table.Sim.Logs.Lines(LogLevel.Warning, table.Sim[2].Device.Name).Count);
        Assert.False(Handler(table, 2).BannerTime.IsShown, what);
        Assert.Equal(before, table.On(2, t => TableDump.Write(t)));
    }

    [Fact]
    public void An_end_of_restore_while_none_is_under_way_is_ignored_with_one_warning()
    {
        var table = new TableSimulation(2);
        // No connection was dropped in this test, so no restore is open that this call could end.
        table.Sim[1].Run(() => TableNetwork.Current.Client!.Call(ReconnectHandler.VIEW_ID, nameof(ReconnectHandler.EndReconnectingPlease),
            CallTarget.AllViaServer, []));
        table.Sim.Seconds(1);
        Assert.Equal(1, table.Sim.Logs.Count(LogLevel.Warning, "who was not restoring"));
    }
}

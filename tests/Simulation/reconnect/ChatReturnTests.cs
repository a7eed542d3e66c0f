/*
 * Compares the chat bubbles of all devices as text, before and after one of them loses its
 * connection and rejoins. The first test writes lines before, during and after the absence, then
 * edits an old bubble by its number to show that the numbering survived the return. The second
 * sends a restore of chat lines that nobody asked for and expects it to change nothing.
 */
using MahjongTable.Game;
using MahjongTable.Game.Network;
using MahjongTable.Game.Persistence;
using MahjongTable.Game.Ui;
using MahjongTable.Simulation.Harness;

namespace MahjongTable.Simulation.Reconnect;

/// <summary>A player who comes back to the table gets its chat back, as the others show it.</summary>
public class ChatReturnTests
{
    const int MAX_FRAMES = 900;

    /// <summary>
    /// Bubbles of one side are joined by commas and the sides by bars, in side order, so two
    /// bubbles on side 0 and one on side 1 give "a,b | c |  | ".
    /// </summary>
    static string Chat(TableSimulation table, int device) => table.Sim[device].Run(() =>
        string.Join(" | ", Enumerable.Range(0, TableSide.NUM_SIDES).Select(side => string.Join(",", ChatBox.One.ShownTexts(side)))));

    static void Say(TableSimulation table, int device, string line) => table.Sim[device].Run(() => ChatBox.One.Log(line));

    [Fact]
    public void A_returning_player_gets_the_lines_written_before_and_while_it_was_away_and_edits_still_find_their_bubbles()
    {
        var table = new TableSimulation(3, latencyMs: 40, jitterMs: 10);
        Say(table, 0, "hello all");
        Say(table, 1, "paid 1000,");
        table.Settle(device => Chat(table, device), "the lines on every device");

        const int returning = 2;
        table.Room.DropConnection(returning);
        table.Sim.Until(() => table.Sim[returning].Run(() => ReconnectHandler.One!.IsWaitingToReconnect), MAX_FRAMES, "the attempt to begin");
        Say(table, 0, "where is she?");
        table.Sim.Until(() => !table.Sim[returning].Run(() => ReconnectHandler.One!.IsWaitingToReconnect), MAX_FRAMES, "the rejoin");
        Say(table, 1, "welcome back");
        table.Sim.Seconds(3);
        table.Settle(device => Chat(table, device), "the chat on every device");
        // Settling only proves that the devices agree, so the lines themselves are looked for on
        // the device that was away.
        Assert.Contains("where is she?", Chat(table, returning));
        Assert.Contains("welcome back", Chat(table, returning));

        // Device 0's first bubble is number 0 everywhere, the returning device included.
        var side = table.SideOf(0);
        // The last argument is the bubble's number on that side, so the text replaces "hello all"
        // and adds no new line. A device that had numbered its restored bubbles differently would
        // change another one.
        table.Sim[0].Run(() => ChatBox.One.SendToAllViaServer(nameof(ChatBox.SendChatText), "hello everybody", side, 0));
        table.Sim.Until(() => Enumerable.Range(0, 3).All(device => Chat(table, device).StartsWith("hello everybody,where is she?", StringComparison.Ordinal)),
            MAX_FRAMES, "the edit on every device");
        table.Sim.Logs.AssertNoErrors();
    }

    [Fact]
    public void Chat_lines_for_a_returning_player_from_anybody_but_its_restorer_are_dropped()
    {
        var table = new TableSimulation(2);
        Say(table, 0, "hello");
        table.Sim.Until(() => Chat(table, 1).Contains("hello"), MAX_FRAMES, "the line on the other device");
        var before = Chat(table, 1);
        // The call names device 1's real actor number, so it is refused for its sender and not for
        // a wrong target.
        var target = table.Sim[1].Run(() => TableNetwork.Current.LocalActor);
        table.Sim[0].Run(() => ChatBox.One.SendToAllViaServer(nameof(ChatBox.RestoreChatLinesPlease), target, "{\"Next\":[9,9,9,9],\"Lines\":[]}"));
        table.Sim.Seconds(1);
        Assert.Equal(before, Chat(table, 1));
        Assert.Equal(1, table.Sim.Logs.Count(Engine.LogLevel.Warning, "who was not asked for them"));
    }
}

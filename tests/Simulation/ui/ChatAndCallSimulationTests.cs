using MahjongTable.Game;
using MahjongTable.Game.Ui;
using MahjongTable.Simulation.Harness;

namespace MahjongTable.Simulation.Ui;

/// <summary>
/// Four devices at one table write, edit, clear and call from every seat, with a seat swap in between,
/// at a latency and jitter that reorder their messages in flight: every device ends with the same stacks.
/// </summary>
public class ChatAndCallSimulationTests
{
    [Fact]
    public void Chat_lines_edits_clears_and_calls_from_all_sides_end_the_same_on_every_device()
    {
        var tables = new TableSimulation(4, latencyMs: 60, jitterMs: 50, seed: 7);
        var sides = Enumerable.Range(0, 4).Select(tables.SideOf).ToArray();

        // Every player writes at once; one long line wraps; one asks the calculator.
        for (var device = 0; device < 4; device++) Say(tables, device, $"hello from {device}");
        Say(tables, 1, "this line is long enough to wrap twice over");
        Say(tables, 2, "2+3*4 =");
        Settle(tables, "the first lines", () => Shown(tables, 0, sides[2]).Count == 2 && Shown(tables, 0, sides[1]).Count == 4);
        Assert.Equal(new[] { "this line is long", "_ enough to wrap", "_ twice over" }, Shown(tables, 0, sides[1]).Skip(1));
        Assert.Equal("2+3*4 = 14", Shown(tables, 3, sides[2])[^1]);

        // Device 3 clears device 0's stack on its own screen; then device 0 edits its line: the others see the edit in place, device 3 nothing.
        tables.On(3, _ => ChatBox.One.RemoveChatMessagesPlease(sides[0]));
        Edit(tables, 0, index: 0, "hello, edited");
        tables.Sim.Seconds(1);
        for (var device = 0; device < 3; device++) Assert.Equal(new[] { "hello, edited" }, Shown(tables, device, sides[0]));
        Assert.Empty(Shown(tables, 3, sides[0]));

        // A clear of one's own stack reaches everyone; an empty edit removes a line everywhere.
        Clear(tables, 0);
        Clear(tables, 1);
        Edit(tables, 2, index: 0, "");
        Settle(tables, "the clears", () => Shown(tables, 0, sides[2]).Count == 1 && Shown(tables, 0, sides[1]).Count == 0 && Shown(tables, 0, sides[0]).Count == 0);
        Assert.Equal(new[] { "2+3*4 = 14" }, Shown(tables, 1, sides[2]));
        Say(tables, 0, "before the swap");
        Settle(tables, "the line before the swap", () => Shown(tables, 0, sides[0]).Count == 1);

        // Seats 0 and 2 swap between messages; the stacks go with their players, and new lines and edits land with them too.
        for (var device = 0; device < 4; device++)
            tables.On(device, _ =>
            {
                TableSide.One.SwapSides(sides[0], sides[2]);
                ChatBox.One.SwapSides(sides[0], sides[2]);
            });
        Assert.Equal(new[] { "before the swap" }, Shown(tables, 1, sides[2]));
        Say(tables, 0, "moved over");
        Say(tables, 2, "me too");
        Edit(tables, 0, index: 0, "edited again");
        for (var device = 0; device < 4; device++) Call(tables, device, device % 2 == 0 ? "PUNG" : "CHOW");
        Call(tables, 3, "KONG");
        Settle(tables, "the lines after the swap", () => Shown(tables, 0, sides[2]).Count == 2 && Shown(tables, 0, sides[2])[0] == "edited again" && Shown(tables, 0, sides[0]).Count == 2);
        Assert.Equal(new[] { "edited again", "moved over" }, Shown(tables, 1, sides[2]));
        Assert.Equal(new[] { "2+3*4 = 14", "me too" }, Shown(tables, 1, sides[0]));

        // Every device shows one flying word per caller, the last one each called, near that caller's side.
        tables.Sim.Until(() => Calls(tables, 0).Split(',').Length == 4 && Enumerable.Range(0, 4).Select(device => Calls(tables, device)).Distinct().Count() == 1,
            TableSimulation.MAX_FRAMES, "the flying words");
        for (var device = 0; device < 4; device++)
        {
            var words = Calls(tables, device);
            Assert.Contains(tables.SideOf(3) + ":KONG", words);
            Assert.DoesNotContain(tables.SideOf(3) + ":CHOW", words);
        }
        tables.Sim.Logs.AssertNoErrors();
    }

    [Fact]
    public void Lines_and_calls_that_claim_another_players_seat_are_dropped_everywhere()
    {
        var tables = new TableSimulation(2, latencyMs: 20);
        var other = tables.SideOf(1);
        tables.On(0, _ => ChatBox.One.SendToAllViaServer(nameof(ChatBox.SendChatText), "fake", other, -1));
        tables.On(0, _ => ChatBox.One.SendToAllViaServer(nameof(ChatBox.RemoveChatMessages), other));
        tables.On(0, _ => CallPanel.One.SendToAll(nameof(CallPanel.SendCallWord), "RON", other));
        tables.Sim.Seconds(1);
        for (var device = 0; device < 2; device++)
        {
            Assert.Empty(Shown(tables, device, other));
            Assert.Empty(Calls(tables, device));
        }
        tables.Sim.Logs.AssertNoErrors();
    }

    static void Say(TableSimulation tables, int device, string text) =>
        tables.On(device, _ => ChatBox.One.SendToAllViaServer(nameof(ChatBox.SendChatText),
            TextCalculator.One.Calculate(text), TableSide.LocalSide, -1));

    /// <summary>An edit names the shown bubble by the number its stack gave it on this device.</summary>
    static void Edit(TableSimulation tables, int device, int index, string text) =>
        tables.On(device, _ => ChatBox.One.SendToAllViaServer(nameof(ChatBox.SendChatText), text, TableSide.LocalSide,
            ChatBox.One.MessagesOf(TableSide.LocalSide).Where(m => !m.IsVanishing).ElementAt(index).Id));

    static void Clear(TableSimulation tables, int device) =>
        tables.On(device, _ => ChatBox.One.SendToAllViaServer(nameof(ChatBox.RemoveChatMessages), TableSide.LocalSide));

    static void Call(TableSimulation tables, int device, string word) =>
        tables.On(device, _ => CallPanel.One.SendToAll(nameof(CallPanel.SendCallWord), word, TableSide.LocalSide));

    static IReadOnlyList<string> Shown(TableSimulation tables, int device, int side) =>
        tables.On(device, _ => ChatBox.One.ShownTexts(side));

    static string Stacks(TableSimulation tables, int device) =>
        string.Join(" | ", Enumerable.Range(0, 4).Select(side => string.Join(" / ", Shown(tables, device, side))));

    /// <summary>Steps until every device shows the same stacks and the first holds what the step waits for.</summary>
    static void Settle(TableSimulation tables, string what, Func<bool> arrived) =>
        tables.Sim.Until(() => arrived() && Enumerable.Range(0, 4).Select(device => Stacks(tables, device)).Distinct().Count() == 1,
            TableSimulation.MAX_FRAMES, what);

    /// <summary>The flying words a device shows, each with the seat of its caller named from the table (not the screen).</summary>
    static string Calls(TableSimulation tables, int device) => tables.On(device, _ =>
        string.Join(",", CallPanel.One.Words.Select(w => (w.SideFromLocal + TableSide.ViewSide) % 4 + ":" + w.Text).Order()));
}

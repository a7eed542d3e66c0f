/*
 * Floods a host limited to one connection with two kinds of refusal, and checks that each cause is
 * logged once at first and once more as a summary when the manual clock has passed the window.
 */
using MahjongTable.Rooms.InMemory;
using MahjongTable.Rooms.Server;
using MahjongTable.Rooms.Tests.Support;

namespace MahjongTable.Rooms.Tests.Service;

/// <summary>What the server writes about the sessions it disconnects, when there are very many.</summary>
public sealed class RefusalLogTests
{
    [Fact]
    public void A_flood_of_refusals_writes_one_line_per_cause_and_then_a_summary_of_the_rest()
    {
        var time = new ManualTimeProvider();
        var lines = new List<string>();
        var host = new RoomHost(new RoomServerSettings { MaxConnections = 1 }, time, lines.Add);
        for (var i = 0; i < 20; i++)
            RecordingLink.Connect(host, "fuzzer").Session.Receive(new byte[] { 0xc1 });
        RecordingLink.Connect(host, "first");
        for (var i = 0; i < 50; i++)
            RecordingLink.Connect(host, "turned away");
        Assert.Equal(2, lines.Count);

        time.Advance(TimeSpan.FromMilliseconds(RefusalLog.WINDOW_MS));
        host.Tick();
        // The first refusal of each cause already has its own line, so 20 bad messages leave 19
        // and 50 surplus connections leave 49; sorting makes the order of the summaries
        // irrelevant.
        Assert.Equal(
            ["19 more sessions disconnected: MalformedMessage in 10 s", "49 more sessions disconnected: ServerFull in 10 s"],
            lines.Skip(2).Order(StringComparer.Ordinal));
    }
}

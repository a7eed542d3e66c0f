/*
 * Fills the chat of all four players, resizes one viewer's window and measures where the bubbles
 * land. Shown bubbles must lie inside the window and must not overlap the wall square, and each
 * side's newest bubble must be shown. Problems are gathered as text, so one failure reports them
 * all.
 */
using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Ui;
using MahjongTable.Simulation.Harness;

namespace MahjongTable.Simulation.Sight;

/// <summary>The chat's bubbles as the player sees them: beside the walls, on the screen.</summary>
public class ChatSightTests
{
    [Theory]
    [InlineData(1024, 640)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    [InlineData(800, 1000)]
    public void Every_sides_bubbles_stay_on_the_screen_and_clear_of_the_walls(int width, int height)
    {
        var table = new TableSimulation(4);
        for (var device = 0; device < 4; device++)
            table.Sim[device].Run(() =>
            {
                foreach (var line in new[] { "ok", "twenty one characters", "a pung for me, thanks", "fine" })
                    ChatBox.One.Log(line);
            });
        // Only device 0 is examined, so it is enough that it has received four lines from each
        // side.
        table.Sim.Until(() => table.Sim[0].Run(() => Enumerable.Range(0, 4).All(side => ChatBox.One.GetNumMessages(side) == 4)),
            TableSimulation.MAX_FRAMES, "every player's lines");
        var viewer = table.Sim[0];
        viewer.Device.Screen.Width = width;
        viewer.Device.Screen.Height = height;
        // The resize comes after the lines, and this second lets the layout follow the new size.
        table.Sim.Seconds(1);
        var problems = viewer.Run(() =>
        {
            var chat = ChatBox.One;
            var walls = ChatLayout.WallSquare()!.Value;
            var found = new List<string>();
            for (var side = 0; side < TableSide.NUM_SIDES; side++)
            {
                // Counts seats from the viewer's own: with ViewSide 1, side 0 gives (0 - 1 + 4) %
                // 4 = 3.
                var seen = (side - TableSide.ViewSide + 4) % 4;
                if (!chat.MessagesOf(side)[^1].IsShown) found.Add($"the newest bubble of the player at {seen} from here is not shown {chat.MessagesOf(side)[^1].Background} walls {walls}");
                foreach (var message in chat.MessagesOf(side).Where(m => m.IsShown))
                {
                    var bubble = message.Background;
                    if (bubble.X < 0 || bubble.Right > width || bubble.Y < 0 || bubble.Top > height)
                        found.Add($"{seen}: \"{message.Text}\" at {bubble} leaves the screen");
                    // An overlap needs both width and height, so a bubble that only touches the
                    // walls' edge passes.
                    if (bubble.Intersect(walls) is { Width: > 0, Height: > 0 })
                        found.Add($"{seen}: \"{message.Text}\" at {bubble} lies on the walls at {walls}");
                }
            }
            return found;
        });
        Assert.True(problems.Count == 0, string.Join("; ", problems));
    }
}

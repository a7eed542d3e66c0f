using StbImageSharp;
using Xunit.Abstractions;

namespace MahjongTable.Desktop.Tests;

/// <summary>
/// The chat in a real window on a virtual display: pulled down from the far strip of the table with
/// the mouse, a line typed with the keyboard and sent with Enter stands as a bubble beside the walls on the own side.
/// </summary>
[Collection(AppRun.WINDOW_COLLECTION)]
public class ChatWindowTests(ITestOutputHelper output)
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    [ClickFact]
    public async Task A_line_typed_into_the_chat_shows_as_a_bubble_near_the_own_side_clear_of_the_walls()
    {
        using var cancel = new CancellationTokenSource(Timeout);
        await using var server = await EndToEndServer.StartAsync();
        var picture = Path.Combine(Directory.CreateTempSubdirectory("mahjong-chat-").FullName, "chat.png");
        var app = string.Join(' ', new[] { "dotnet", AppRun.AppPath, "--server", server.Address, "--quick-start", "--deal", "--size", "1280x800",
            "--exit-after", "12", "--screenshot", picture }.Select(Quoted));
        var xdotool = Quoted(QuickClickWindowTests.Xdotool!);
        // The table opens and deals; then a press on the far strip of the table, pulled down, opens the input.
        var script = $"""
            {app} &
            app=$!
            window=$({xdotool} search --sync --name '{App.AppHost.TITLE}' | head -1)
            sleep 7
            {xdotool} mousemove --window "$window" 640 95 mousedown 1
            sleep 0.3
            {xdotool} mousemove --window "$window" 640 150
            sleep 0.3
            {xdotool} mousemove --window "$window" 640 300
            sleep 0.3
            {xdotool} mouseup 1
            sleep 0.5
            {xdotool} type --delay 40 "2+3*4 = d"
            {xdotool} key Return
            wait $app
            """;
        var data = Directory.CreateTempSubdirectory("mahjong-chat-data-").FullName;
        using var run = EndToEndApp.Program(AppRun.XvfbRun!, data, "-a", "-s", "-screen 0 1280x800x24", "bash", "-c", script);
        Assert.Equal(0, await run.WaitForExitAsync(cancel.Token));

        var image = ImageResult.FromMemory(File.ReadAllBytes(picture), ColorComponents.RedGreenBlue);
        // The newest own bubble stands left of the walls, its foot level with the near wall's; there the
        // felt is green and a bubble pale.
        var pale = PaleShare(image, 160, 610, 210, 628);
        output.WriteLine($"picture: {picture} ({pale:P0} of the bubble's spot is pale)");
        Assert.True(pale > 0.4, $"no bubble where the own line should stand ({pale:P0} pale): {run.Errors}");
    }

    /// <summary>The share of pixels in the rectangle (y from the top) whose every channel is light.</summary>
    static double PaleShare(ImageResult image, int left, int top, int right, int bottom)
    {
        var pale = 0;
        for (var y = top; y < bottom; y++)
            for (var x = left; x < right; x++)
            {
                var at = (y * image.Width + x) * 3;
                if (image.Data[at] > 190 && image.Data[at + 1] > 190 && image.Data[at + 2] > 170) pale++;
            }
        return (double)pale / ((right - left) * (bottom - top));
    }

    static string Quoted(string text) => "'" + text.Replace("'", "'\\''") + "'";
}

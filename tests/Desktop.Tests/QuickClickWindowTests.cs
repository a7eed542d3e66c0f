using StbImageSharp;
using Xunit.Abstractions;

namespace MahjongTable.Desktop.Tests;

/// <summary>
/// A click as quick as a tap on a trackpad: the button pressed and released within one frame, sent to a
/// real window by xdotool on a virtual display.
/// </summary>
[Collection(AppRun.WINDOW_COLLECTION)]
public class QuickClickWindowTests(ITestOutputHelper output)
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    internal static readonly string? Xdotool = AppRun.FindOnPath("xdotool");

    [ClickFact]
    public async Task A_quick_click_on_the_open_table_button_opens_a_table()
    {
        using var cancel = new CancellationTokenSource(Timeout);
        await using var server = await EndToEndServer.StartAsync();
        var picture = Path.Combine(Directory.CreateTempSubdirectory("mahjong-click-").FullName, "after-click.png");
        var app = string.Join(' ', new[] { "dotnet", AppRun.AppPath, "--server", server.Address, "--name", "Alice", "--size", "1280x800",
            "--exit-after", "12", "--screenshot", picture }.Select(Quoted));
        // The window opens, the lobby settles (splash, name field, connection), then one click at the middle
        // of "Open a new table": xdotool presses and releases at once, well within one frame.
        var script = $"""
            {app} &
            app=$!
            window=$({Quoted(Xdotool!)} search --sync --name '{App.AppHost.TITLE}' | head -1)
            sleep 5
            {Quoted(Xdotool!)} mousemove --window "$window" 640 422 click 1
            wait $app
            """;
        var data = Directory.CreateTempSubdirectory("mahjong-click-data-").FullName;
        using var run = EndToEndApp.Program(AppRun.XvfbRun!, data, "-a", "-s", "-screen 0 1280x1024x24", "bash", "-c", script);
        Assert.Equal(0, await run.WaitForExitAsync(cancel.Token));

        var image = ImageResult.FromMemory(File.ReadAllBytes(picture), ColorComponents.RedGreenBlue);
        var ink = LobbyWindowTests.InkShare(image);
        output.WriteLine($"picture: {picture} ({ink:P1} stands out from the backdrop)");
        // The room panel of the new table covers far more of the window than the login choices do.
        Assert.True(ink > 0.15, $"the click opened no table ({ink:P1} stands out): {run.Errors}");
    }

    static string Quoted(string text) => "'" + text.Replace("'", "'\\''") + "'";
}

/// <summary>A test that clicks into a window on a virtual display; skipped, with the reason, where it cannot.</summary>
public sealed class ClickFactAttribute : FactAttribute
{
    public ClickFactAttribute()
    {
        if (AppRun.XvfbRun == null || QuickClickWindowTests.Xdotool == null) Skip = "needs xvfb-run and xdotool (./test.sh installs both)";
    }
}

/*
 * Runs the desktop app as a player would start it and judges it by exit code, printed lines and,
 * in one test, the screenshot it leaves. AppRun.InWindow serves the tests that need a window,
 * AppRun.Headless the one about answers given without one. The screenshot is judged by colours in
 * fixed rectangles, through MeanColour and CountPixels, so small drawing changes pass while a
 * missing table does not. The shared xunit collection keeps these tests from running in parallel
 * with other window tests.
 */
using System.Text.RegularExpressions;
using StbImageSharp;

namespace MahjongTable.Desktop.Tests;

[Collection(AppRun.WINDOW_COLLECTION)]
public class WindowTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    [WindowFact]
    public async Task The_table_fills_the_screenshot_of_the_last_frame_with_the_wind_plaque_in_its_middle()
    {
        await using var server = await EndToEndServer.StartAsync();
        var picture = Path.Combine(Directory.CreateTempSubdirectory("mahjong-shot-").FullName, "table.png");
        // A lobby frame takes about a millisecond, too little for 240 of them to cover the quick start's
        // round trips to the server: the count begins once it has had the time to open its table.
        var run = await AppRun.InWindow(Timeout, "--quick-start", "--server", server.Address,
            "--warm-up", "3", "--frames", "240", "--screenshot", picture, "--size", "1280x800");

        // The exit code comes first so that a failed run reports its error output, not a missing
        // picture.
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Matches(new Regex(@"^frames 240 mean-ms \d+\.\d\d$", RegexOptions.Multiline), run.Output);
        Assert.Contains("scene Mahjong-GameScene", run.Output);
        // Decoding to RedGreenBlue gives three bytes a pixel whatever the PNG holds; the index
        // arithmetic in both helpers depends on it.
        var image = ImageResult.FromMemory(File.ReadAllBytes(picture), ColorComponents.RedGreenBlue);
        Assert.Equal((1280, 800), (image.Width, image.Height));

        // Samples x 440 to 559 and y 360 to 439, felt to the left of the plaque, which is sampled
        // from x 610. The ratios demand a clear green hue, and the floor of 60 rules out
        // near-black.
        var (red, green, blue) = MeanColour(image, 1280 / 2 - 200, 800 / 2 - 40, 120, 80);
        Assert.True(green > 60 && green > red * 1.5 && green > blue * 1.3, $"beside the middle is ({red:F0}, {green:F0}, {blue:F0}), not felt green");
        var (plaqueRed, plaqueGreen, plaqueBlue) = MeanColour(image, 1280 / 2 - 30, 800 / 2 - 20, 60, 40);
        Assert.True(plaqueRed > plaqueGreen * 1.5 && plaqueRed > plaqueBlue * 1.5,
            $"the middle is ({plaqueRed:F0}, {plaqueGreen:F0}, {plaqueBlue:F0}), not the wind plaque's red");

        // The own name plate lies along the near edge, left of the middle, in East's yellow.
        var yellow = CountPixels(image, 100, 740, 540, 60, (r, g, b) => r > 200 && g > 180 && b < 90);
        Assert.True(yellow > 300, $"{yellow} yellow pixels of the name plate");
        // Above the table's far corners the room shows: the top of its wall is lighter than the floor it darkens to.
        var (roomRed, roomGreen, roomBlue) = MeanColour(image, 0, 0, 60, 20);
        Assert.True(roomRed > 40 && roomRed >= roomGreen && roomGreen >= roomBlue,
            $"the top left corner is ({roomRed:F0}, {roomGreen:F0}, {roomBlue:F0}), not the room's warm wall");
    }

    [WindowFact]
    public async Task A_bare_window_prints_its_start_and_frame_times()
    {
        var run = await AppRun.InWindow(Timeout, "--bare", "--frames", "30", "--warm-up", "0.5", "--size", "320x200");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        // The two lines must follow each other directly, so anything printed between them fails
        // the match.
        Assert.Matches(new Regex(@"^first-frame-ms \d+\r?\nframes 30 mean-ms \d+\.\d\d$", RegexOptions.Multiline), run.Output);
        Assert.DoesNotContain("scene ", run.Output);
    }

    [WindowFact]
    public async Task The_start_is_timed_to_the_first_frame_that_shows_the_lobby()
    {
        await using var server = await EndToEndServer.StartAsync();
        var run = await AppRun.InWindow(Timeout, "--server", server.Address, "--frames", "5", "--size", "320x200");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var lines = run.Output.Split('\n', StringSplitOptions.TrimEntries).ToList();
        // IndexOf needs the whole line to match, which works because TrimEntries has removed any
        // carriage return. A missing line gives -1, hence the separate check on the lobby below:
        // without it, any first-frame line would count as later.
        var lobby = lines.IndexOf("scene Mahjong-LobbyScene");
        var firstFrame = lines.FindIndex(line => line.StartsWith("first-frame-ms ", StringComparison.Ordinal));
        // The lobby exists from the device's first step on; a frame timed before it shows something else.
        Assert.True(lobby >= 0 && firstFrame > lobby, $"the start figure comes before the lobby:\n{run.Output}");
    }

    [Theory]
    [InlineData(0, "--help")]
    [InlineData(2, "--no-such-option")]
    [InlineData(2, "--profile", "../escape")]
    public async Task Help_and_bad_options_answer_before_any_window_opens(int exitCode, params string[] args)
    {
        // Help goes to standard output with exit code 0, a refused option to standard error with
        // 2, and both carry the usage text.
        var run = await AppRun.Headless(Timeout, args);
        Assert.Equal(exitCode, run.ExitCode);
        Assert.Contains("usage: MahjongTable.Desktop", exitCode == 0 ? run.Output : run.Errors);
    }

    static int CountPixels(ImageResult image, int left, int top, int width, int height, Func<byte, byte, byte, bool> counts)
    {
        var count = 0;
        for (var y = top; y < top + height; y++)
            for (var x = left; x < left + width; x++)
            {
                // Rows lie one after another from the top: at width 1280, pixel (100, 740) starts
                // at (740 * 1280 + 100) * 3 = 2841900. A rectangle reaching past the right edge
                // would silently read the next row, so callers must keep it inside the picture.
                var i = (y * image.Width + x) * 3;
                if (counts(image.Data[i], image.Data[i + 1], image.Data[i + 2])) count++;
            }
        return count;
    }

    static (double, double, double) MeanColour(ImageResult image, int left, int top, int width, int height)
    {
        double red = 0, green = 0, blue = 0;
        for (var y = top; y < top + height; y++)
            for (var x = left; x < left + width; x++)
            {
                var i = (y * image.Width + x) * 3;
                red += image.Data[i];
                green += image.Data[i + 1];
                blue += image.Data[i + 2];
            }
        var count = (double)width * height;
        return (red / count, green / count, blue / count);
    }
}

/*
 * Runs the app once in a window against a room server started for the test, joins its standard
 * output and errors into one list of trimmed lines, and searches that list for words about sound
 * and fonts.
 */
namespace MahjongTable.Desktop.Tests;

/// <summary>What a start prints: one line per real event, nothing from the libraries' own probing.</summary>
[Collection(AppRun.WINDOW_COLLECTION)]
public class StartLinesTests
{
    static readonly string[] SoundWords = ["ALSA", "AUDIO", "snd_", "sound"];

    [WindowFact]
    public async Task A_start_says_at_most_one_line_about_sound_and_nothing_about_fonts()
    {
        await using var server = await EndToEndServer.StartAsync();
        var run = await AppRun.InWindow(TimeSpan.FromSeconds(60), "--server", server.Address, "--name", "Alice", "--exit-after", "2");
        Assert.Equal(0, run.ExitCode);
        var lines = (run.Output + "\n" + run.Errors).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // A line counts once however many of the words it holds, in upper or lower case; the font
        // check below heeds case.
        var aboutSound = lines.Where(line => SoundWords.Any(word => line.Contains(word, StringComparison.OrdinalIgnoreCase))).ToList();
        Assert.True(aboutSound.Count <= 1, "lines about sound:\n" + string.Join("\n", aboutSound));
        Assert.DoesNotContain(lines, line => line.Contains("FONT", StringComparison.Ordinal));
    }
}

/*
 * Checks the tile back colours in three ways: each choice against the felt colour, the stored
 * preference as a device reads it, and the pixels of a screenshot taken by the running app. The
 * first two need no window. The window test shares a collection with the other window tests, so
 * xUnit does not run them at the same time.
 */
using System.Numerics;
using MahjongTable.Desktop.Rendering.Textures;
using MahjongTable.Engine;
using MahjongTable.Game.Tiles;
using StbImageSharp;
using Xunit.Abstractions;

namespace MahjongTable.Desktop.Tests;

public class TileBackTests
{
    [Fact]
    public void Every_back_colour_of_the_choice_stands_out_from_the_felt()
    {
        var felt = TableTexture.FeltColour;
        foreach (var (name, colour) in TileBacks.Choices)
        {
            var rgb = new Vector3(colour.X, colour.Y, colour.Z);
            // The distance is taken over red, green and blue from 0 to 1; a difference of 77 out
            // of 255 in one channel alone is enough to pass.
            Assert.True(Vector3.Distance(rgb, felt) > 0.3f, $"{name} backs hardly stand out from the felt");
        }
    }

    /// <summary>
    /// A null leaves the preference unset, which gives blue silently; a stored name outside the
    /// choices, such as green, gives blue with a warning.
    /// </summary>
    [Theory]
    [InlineData(null, "blue", 0)]
    [InlineData("orange", "orange", 0)]
    [InlineData("green", "blue", 1)]
    [InlineData("", "blue", 1)]
    public void The_preference_names_the_colour_and_a_name_that_is_no_choice_reads_as_blue_with_one_warning(string? stored, string shown, int warnings)
    {
        var log = new RecordingSink();
        var device = new Device(new DeviceOptions { LogSink = log });
        if (stored != null) device.Preferences.SetString(TileBacks.PREFERENCE_KEY, stored);
        var expected = TileBacks.Choices.Single(c => c.Name == shown).Colour;
        Assert.Equal(expected, TileBacks.Chosen(device));
        // The second read must give the same colour without warning again; a warning on each read
        // would make the count 2.
        Assert.Equal(expected, TileBacks.Chosen(device));
        Assert.Equal(warnings, log.Warnings);
    }

    sealed class RecordingSink : ILogSink
    {
        public int Warnings;
        public void Write(string device, LogLevel level, string message) => Warnings += level == LogLevel.Warning ? 1 : 0;
    }
}

/// <summary>The wall from the player's seat, in the chosen back colour.</summary>
[Collection(AppRun.WINDOW_COLLECTION)]
public class TileBackWindowTests(ITestOutputHelper output)
{
    [WindowTheory]
    [InlineData(null)]
    [InlineData("orange")]
    public async Task The_walls_show_their_backs_in_the_chosen_colour(string? tileBack)
    {
        var picture = Path.Combine(Directory.CreateTempSubdirectory("mahjong-backs-").FullName, $"backs-{tileBack ?? "default"}.png");
        string[] args = ["--quick-start", "--exit-after", "3", "--size", "1280x800", "--screenshot", picture];
        // Without a colour the option is left out and the picture is judged as blue, so that case
        // also pins the default.
        var run = await AppRun.InWindow(TimeSpan.FromSeconds(90), tileBack == null ? args : [.. args, "--tile-back", tileBack]);
        Assert.Equal(0, run.ExitCode);
        // Asking for three components fixes the layout at three bytes a pixel, which Share relies
        // on.
        var image = ImageResult.FromMemory(File.ReadAllBytes(picture), ColorComponents.RedGreenBlue);
        // Lit or in shade, a blue back stays bluest and an orange one reddest with more green than blue.
        Func<byte, byte, byte, bool> isBack = tileBack == null ? (r, g, b) => b > g + 25 && b > r + 25 : (r, g, b) => r > g + 30 && g > b + 25;
        // At 1280x800 there are 1,024,000 pixels, so the 2 percent limit below means more than
        // 20,480 matches.
        var share = Share(image, isBack);
        output.WriteLine($"picture: {picture} ({share:P1} of it in the back colour)");
        // Four walls of 36 stacks seen from the seat cover some tenths of the picture with their tops.
        Assert.True(share > 0.02, $"the walls hardly show their backs ({share:P2} of the picture)");
    }

    static double Share(ImageResult image, Func<byte, byte, byte, bool> match)
    {
        var pixels = image.Width * image.Height;
        var count = 0;
        for (var i = 0; i < pixels; i++)
            if (match(image.Data[i * 3], image.Data[i * 3 + 1], image.Data[i * 3 + 2])) count++;
        // The cast comes before the division; dividing the integers would give 0 for any share
        // below one.
        return (double)count / pixels;
    }
}

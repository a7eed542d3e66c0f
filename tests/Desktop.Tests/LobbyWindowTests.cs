using com.kestrom.vantrelle;
using MahjongTable.Desktop.App;
using StbImageSharp;
using Xunit.Abstractions;

namespace MahjongTable.Desktop.Tests;

/// <summary>
/// Pictures of the lobby in a window: the name field alone, the choices once a name is in, and the room
/// panel of a table with four players. They are kept in one folder, named in the test output.
/// </summary>
[Collection(AppRun.WINDOW_COLLECTION)]
public class LobbyWindowTests(ITestOutputHelper output)
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    const int WIDTH = 1280;
    const int HEIGHT = 800;

    // Long enough for the splash and the name field's move to its place.
    const string SETTLED_SECONDS = "2";

    // Also long enough for the join: the other players are already connected when this window opens.
    const string JOINED_SECONDS = "5";

    static readonly string PictureFolder = Directory.CreateTempSubdirectory("mahjong-lobby-shots-").FullName;

    [WindowFact]
    public async Task The_lobby_shows_the_name_field_alone_and_then_the_choices_once_a_name_is_in()
    {
        using var cancel = new CancellationTokenSource(Timeout);
        await using var server = await EndToEndServer.StartAsync();

        var empty = await PictureAsync("lobby-empty-name.png", cancel.Token, "--server", server.Address, "--exit-after", SETTLED_SECONDS);
        var named = await PictureAsync("lobby-named.png", cancel.Token, "--server", server.Address, "--name", "Alice", "--exit-after", SETTLED_SECONDS);

        Assert.True(InkShare(empty) > 0.01, "the empty lobby is blank");
        // The code field, "or" and the create button join the name field.
        Assert.True(InkShare(named) > InkShare(empty) * 1.5, $"the named lobby shows no more than the empty one ({InkShare(named):P1} against {InkShare(empty):P1})");
    }

    [WindowFact]
    public async Task The_room_panel_of_a_window_that_joined_lists_four_players_and_a_fifth_player_finds_the_table_full()
    {
        using var cancel = new CancellationTokenSource(Timeout);
        await using var server = await EndToEndServer.StartAsync();
        var data = Directory.CreateTempSubdirectory("mahjong-lobby-").FullName;
        var others = new List<EndToEndApp>();
        try
        {
            var master = EndToEndApp.Headless(data, "--server", server.Address, "--profile", "ann", "--create", "--name", "Ann");
            others.Add(master);
            var code = await EndToEndTests.GameCodeAsync(master, cancel.Token);
            foreach (var name in new[] { "Bo", "Cy" })
                others.Add(EndToEndApp.Headless(data, "--server", server.Address, "--profile", name.ToLowerInvariant(), "--join", code, "--name", name));
            await server.UntilConnectedAsync(3, cancel.Token);

            var room = await PictureAsync("lobby-room-four-players.png", cancel.Token,
                "--server", server.Address, "--join", code, "--name", "Dee", "--exit-after", JOINED_SECONDS);
            // The login panel, even with its choices shown, covers less than a tenth of the window.
            Assert.True(InkShare(room) > 0.1, $"no room panel in the window ({InkShare(room):P1} stands out)");

            // The window that has closed keeps its seat for a while, so a fifth player finds the table full.
            using var fifth = EndToEndApp.Headless(data, "--server", server.Address, "--profile", "eve", "--join", code, "--name", "Eve",
                "--exit-after", JOINED_SECONDS);
            Assert.Equal(0, await fifth.WaitForExitAsync(cancel.Token));
            Assert.Contains("lobby: " + LobbyMainPanel.TABLE_FULL, fifth.Errors);
        }
        finally
        {
            foreach (var other in others) other.Dispose();
        }
    }

    /// <summary>Runs a window until its scripted run ends and reads the picture of its last frame.</summary>
    async Task<ImageResult> PictureAsync(string fileName, CancellationToken cancel, params string[] args)
    {
        var path = Path.Combine(PictureFolder, fileName);
        var data = Directory.CreateTempSubdirectory("mahjong-lobby-").FullName;
        using var app = EndToEndApp.InWindow(data, [.. args, "--size", $"{WIDTH}x{HEIGHT}", "--screenshot", path]);
        Assert.Equal(0, await app.WaitForExitAsync(cancel));
        Assert.DoesNotContain("] Error:", app.Errors);
        Assert.DoesNotContain("] Warning: lobby:", app.Errors);
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        output.WriteLine($"picture: {path} ({InkShare(image):P1} stands out from the backdrop)");
        Assert.Equal((WIDTH, HEIGHT), (image.Width, image.Height));
        return image;
    }

    /// <summary>The share of pixels that stand out from the picture's most common colour (the backdrop).</summary>
    internal static double InkShare(ImageResult image)
    {
        var pixels = image.Width * image.Height;
        var counts = new Dictionary<int, int>();
        for (var i = 0; i < pixels; i++)
        {
            var colour = image.Data[i * 3] << 16 | image.Data[i * 3 + 1] << 8 | image.Data[i * 3 + 2];
            counts[colour] = counts.GetValueOrDefault(colour) + 1;
        }
        var backdrop = counts.MaxBy(c => c.Value).Key;
        var ink = 0;
        for (var i = 0; i < pixels; i++)
        {
            var distance = Math.Abs(image.Data[i * 3] - (backdrop >> 16)) + Math.Abs(image.Data[i * 3 + 1] - (backdrop >> 8 & 0xFF)) +
                           Math.Abs(image.Data[i * 3 + 2] - (backdrop & 0xFF));
            if (distance > 24) ink++;
        }
        return (double)ink / pixels;
    }
}

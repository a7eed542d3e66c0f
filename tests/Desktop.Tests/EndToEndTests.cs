/*
 * Runs the app as separate headless processes against a room server in the test process and
 * follows them through their printed lines. In the first test one player creates a room and the
 * others join with the code that GameCodeAsync reads from its output; the second runs a lone
 * player until it exits and looks at its saved profile. Other end-to-end tests call GameCodeAsync
 * too, so a change to it affects them as well.
 */
using MahjongTable.Desktop.App;

namespace MahjongTable.Desktop.Tests;

/// <summary>Four apps as separate processes meet through the real room server on loopback, as four friends would.</summary>
public class EndToEndTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    const string TABLE_SCENE_LINE = AppSession.SCENE_LINE + "Mahjong-GameScene";

    [Fact]
    public async Task Four_headless_players_meet_by_the_printed_code_and_every_one_reaches_the_table()
    {
        using var cancel = new CancellationTokenSource(Timeout);
        await using var server = await EndToEndServer.StartAsync();
        var data = Directory.CreateTempSubdirectory("mahjong-e2e-").FullName;
        var players = new List<EndToEndApp>();
        try
        {
            // No --exit-after is given, so the players keep running until the finally block kills
            // them; the check of their memory maps needs them alive.
            var master = EndToEndApp.Headless(data, "--server", server.Address, "--profile", "a", "--create", "--name", "A", "--start-when-players", "4");
            players.Add(master);
            var code = await GameCodeAsync(master, cancel.Token);
            foreach (var name in new[] { "B", "C", "D" })
                players.Add(EndToEndApp.Headless(data, "--server", server.Address, "--profile", name.ToLowerInvariant(), "--join", code, "--name", name));

            foreach (var player in players)
            {
                // The wait also searches lines already received, so a player that reached the
                // table before its turn in this loop is still found.
                await player.WaitForLineAsync(line => line == TABLE_SCENE_LINE, "the table scene", cancel.Token);
                Assert.DoesNotContain("] Error:", player.Errors);
                // Linux lists the files mapped into a process here, so this shows that a headless
                // player has not loaded the native graphics library.
                Assert.DoesNotContain("raylib", File.ReadAllText($"/proc/{player.ProcessId}/maps"), StringComparison.OrdinalIgnoreCase);
            }
        }
        finally
        {
            foreach (var player in players) player.Dispose();
        }
    }

    [Fact]
    public async Task A_scripted_run_ends_by_itself_and_keeps_the_typed_name_in_its_profile()
    {
        using var cancel = new CancellationTokenSource(Timeout);
        await using var server = await EndToEndServer.StartAsync();
        var data = Directory.CreateTempSubdirectory("mahjong-e2e-").FullName;
        using var player = EndToEndApp.Headless(data, "--server", server.Address, "--profile", "solo", "--name", "Solo Player", "--exit-after", "1");

        Assert.Equal(0, await player.WaitForExitAsync(cancel.Token));
        // Comes after the exit, when the output is complete: a missing lobby line fails at once.
        await player.WaitForLineAsync(line => line == AppSession.SCENE_LINE + "Mahjong-LobbyScene", "the lobby scene", cancel.Token);
        var profile = AppRun.ProfilePath(data, "solo");
        // The quotes make the name match as a whole JSON string, not as part of a longer one.
        Assert.Contains("\"Solo Player\"", File.ReadAllText(profile));
    }

    /// <summary>The code the creating app prints once its room exists.</summary>
    public static async Task<string> GameCodeAsync(EndToEndApp creator, CancellationToken cancel)
    {
        var line = await creator.WaitForLineAsync(l => l.StartsWith(com.kestrom.vantrelle.LobbyAutomation.GAME_CODE_LINE, StringComparison.Ordinal),
            "a game code", cancel);
        // Whatever follows the prefix is the code, so the prefix followed by 4711 gives 4711.
        var code = line[com.kestrom.vantrelle.LobbyAutomation.GAME_CODE_LINE.Length..];
        // An empty or malformed code fails here, where the cause is plain, and not later as a join
        // that never succeeds.
        Assert.Matches("^[0-9]+$", code);
        return code;
    }
}

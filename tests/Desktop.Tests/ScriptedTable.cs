using System.Globalization;
using MahjongTable.Game;
using MahjongTable.Game.Scenes;

namespace MahjongTable.Desktop.Tests;

/// <summary>
/// Four scripted players A to D as headless app processes at one table of a room server: how each is
/// started, and the end every such run must reach, one digest on every player.
/// </summary>
sealed class ScriptedTable(string data, string server, int moves, string exitAfterSeconds)
{
    public const string TABLE_SCENE = App.AppSession.SCENE_LINE + GameScene.NAME;
    public static readonly string[] Names = ["A", "B", "C", "D"];

    /// <summary>A player with its own profile, seed (its place among A to D) and dump, and the lobby options given.</summary>
    public EndToEndApp Bot(string name, params string[] lobby) =>
        EndToEndApp.Headless(data, ["--server", server, "--profile", name.ToLowerInvariant(), "--name", name,
            "--bot", (Array.IndexOf(Names, name) + 1).ToString(CultureInfo.InvariantCulture), "--bot-moves", moves.ToString(CultureInfo.InvariantCulture),
            "--dump-table", DumpPath(name), "--exit-after", exitAfterSeconds, .. lobby]);

    public string DumpPath(string name) => Path.Combine(data, name + ".json");

    /// <summary>Every player ends by itself, logs no error and prints the same digest last.</summary>
    public static async Task AssertOneDigestAsync(IReadOnlyList<EndToEndApp> players, CancellationToken cancel)
    {
        var digests = new List<string>();
        foreach (var player in players)
        {
            Assert.Equal(0, await player.WaitForExitAsync(cancel));
            Assert.DoesNotContain("] Error:", player.Errors);
            Assert.StartsWith(TableDump.DIGEST_LINE, player.Lines[^1]);
            digests.Add(player.Lines[^1]);
        }
        Assert.Single(digests.Distinct());
    }
}

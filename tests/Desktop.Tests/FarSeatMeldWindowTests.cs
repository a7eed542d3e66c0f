using System.Text.Json;
using MahjongTable.Game;
using Xunit.Abstractions;

namespace MahjongTable.Desktop.Tests;

/// <summary>
/// Four players in four real windows on one virtual display, the mouse driven by xdotool as a person's
/// hand: the opener (East) discards, and the player at the far seat claims that discard into the meld
/// row, lays two hand tiles right onto it and discards. Every window's dump then holds the same table,
/// with every tile shown in its place.
/// </summary>
[Collection(AppRun.WINDOW_COLLECTION)]
public class FarSeatMeldWindowTests(ITestOutputHelper output)
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(200);
    const int EXIT_AFTER_SECONDS = 50;

    // Window points at 1280x800, from the top left, the same from every seat: the fourth of fourteen hand
    // tiles, and where a carried tile is seen over the own discards; the opener's first discard as the far
    // seat sees it, and where a carried tile is seen over the left end of the own meld row; the second of
    // thirteen hand tiles and the seventh of twelve; the fifth of eleven.
    const string SCRIPT_MOVES = """
        drag "$WA" 387 696 637 495
        drag "$WC" 727 258 199 660
        drag "$WC" 357 696 179 660
        drag "$WC" 630 696 182 660
        drag "$WC" 539 696 639 495
        """;

    [ClickFact]
    public async Task The_far_seat_claims_the_opener_s_discard_lays_a_meld_onto_it_and_every_window_shows_it_in_place()
    {
        using var cancel = new CancellationTokenSource(Timeout);
        await using var server = await EndToEndServer.StartAsync();
        var data = Directory.CreateTempSubdirectory("mahjong-far-seat-").FullName;
        var xdotool = Quoted(QuickClickWindowTests.Xdotool!);
        var script = $$"""
            out={{Quoted(data)}}
            start() {
                local name=$1; shift
                mkdir -p "$out/$name"
                HOME="$out/$name" XDG_DATA_HOME="$out/$name" dotnet {{Quoted(AppRun.AppPath)}} --server {{server.Address}} --profile "$name" --name "$name" \
                    --size 1280x800 --exit-after {{EXIT_AFTER_SECONDS}} --dump-table "$out/$name.json" --screenshot "$out/$name.png" "$@" \
                    >"$out/$name.out" 2>"$out/$name.err" &
            }
            until_line() { until grep -q "$2" "$out/$1.out" 2>/dev/null; do sleep 0.2; done; }
            start A --create --start-when-players 4 --deal; A=$!
            until_line A '^game code '
            code=$(sed -n 's/^game code //p' "$out/A.out" | head -1)
            start B --join "$code"; B=$!
            start C --join "$code"; C=$!
            start D --join "$code"; D=$!
            WA=$({{xdotool}} search --sync --pid $A | head -1)
            WB=$({{xdotool}} search --sync --pid $B | head -1)
            WC=$({{xdotool}} search --sync --pid $C | head -1)
            WD=$({{xdotool}} search --sync --pid $D | head -1)
            {{xdotool}} windowmove "$WA" 0 0
            {{xdotool}} windowmove "$WB" 1280 0
            {{xdotool}} windowmove "$WC" 0 800
            {{xdotool}} windowmove "$WD" 1280 800
            for name in A B C D; do until_line $name 'scene Mahjong-GameScene'; done
            # The opener deals once all four are seated; the hands are laid out well within this.
            sleep 8
            # A press on the tile, a movement in steps, a release over the target, then time for the table.
            drag() {
                {{xdotool}} mousemove --window "$1" "$2" "$3"; sleep 0.4
                {{xdotool}} mousedown 1; sleep 0.3
                for step in 1 2 3 4 5 6 7 8; do
                    {{xdotool}} mousemove --window "$1" $(( $2 + ($4 - $2) * step / 8 )) $(( $3 + ($5 - $3) * step / 8 )); sleep 0.06
                done
                sleep 0.3; {{xdotool}} mouseup 1; sleep 2
            }
            {{SCRIPT_MOVES}}
            {{xdotool}} mousemove --window "$WC" 1270 400
            wait $A $B $C $D
            """;
        using var run = EndToEndApp.Program(AppRun.XvfbRun!, data, "-a", "-s", "-screen 0 2560x1600x24", "bash", "-c", script);
        Assert.Equal(0, await run.WaitForExitAsync(cancel.Token));

        var players = new[] { "A", "B", "C", "D" };
        var lines = players.Select(name => File.ReadAllLines(Path.Combine(data, name + ".out"))).ToList();
        foreach (var (name, last) in players.Zip(lines))
        {
            output.WriteLine($"{name}: {string.Join(" | ", last.TakeLast(2))}; picture {Path.Combine(data, name + ".png")}");
            Assert.Equal(TableDump.POSE_MISMATCHES_LINE + "0", last[^2]);
        }
        Assert.Single(lines.Select(last => last[^1]).Distinct());
        Assert.StartsWith(TableDump.DIGEST_LINE, lines[0][^1]);

        using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "C.json")));
        var table = json.RootElement.GetProperty("table");
        var sides = table.GetProperty("sides").EnumerateArray().ToList();
        var states = table.GetProperty("tileStates").EnumerateArray().ToDictionary(tile => tile.GetProperty("tile").GetInt32());
        var melds = sides[2].GetProperty("melds").EnumerateArray().Select(tile => states[tile.GetInt32()]).ToList();
        // One meld of three single tiles at the far seat, the claimed one sideways and first; the opener's
        // pile empty again, the far seat's holding its own discard.
        Assert.Equal(3, melds.Count);
        Assert.Equal(new[] { true, false, false }, melds.Select(tile => tile.GetProperty("sideways").GetBoolean()));
        Assert.All(melds, tile => Assert.False(tile.GetProperty("joined").GetBoolean()));
        Assert.Equal(0, sides[0].GetProperty("discards").GetArrayLength());
        Assert.Equal(1, sides[2].GetProperty("discards").GetArrayLength());
        Assert.Equal(new[] { 13, 13, 10, 13 }, sides.Select(side => side.GetProperty("hand").GetArrayLength()));
    }

    static string Quoted(string text) => "'" + text.Replace("'", "'\\''") + "'";
}

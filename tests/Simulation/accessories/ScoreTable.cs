using System.Collections;
using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Accessories;
using MahjongTable.Simulation.Harness;

namespace MahjongTable.Simulation.Accessories;

/// <summary>Four devices at one table with the plates and scores, and the gestures of their players on them.</summary>
sealed class ScoreTable
{
    public const int MAX_FRAMES = 900;
    const int MOVE_FRAMES = 8;
    const int REST_FRAMES = 36;

    public ScoreTable(int latencyMs = 20, int jitterMs = 0, int seed = 1)
    {
        Table = new TableSimulation(4, latencyMs, jitterMs, seed);
        foreach (var device in Table.Sim.Devices)
            device.Run(() =>
            {
                Globals.initialScore = 100;
                PlayerNameController.UpdateScores();
            });
        Table.Sim.Frames(2);
    }

    public TableSimulation Table { get; }
    public Harness.Simulation Sim => Table.Sim;

    public T On<T>(int device, Func<T> read) => Sim[device].Run(read);

    public void On(int device, Action act) => Sim[device].Run(act);

    public int SideOf(int device) => Table.SideOf(device);

    /// <summary>Every seat's score, aside amount and bet in units, and the seat names, as one device holds them.</summary>
    public string Book(int device) => On(device, () =>
        string.Join(" ", Enumerable.Range(0, 4).Select(side =>
        {
            var record = ScoreManager.One.Book[side];
            return $"{TableSide.One.GetName(side)}:{record.ScoreZeroBasedValue}/{record.ScoreAsideValue}/{record.ScoreBetValue}";
        })));

    public void SettleBooks(string what) => Table.Settle(Book, what);

    /// <summary>Steps until the condition holds on every device, failing after the time-out.</summary>
    public void OnAll(Func<bool> condition, string what) =>
        Sim.Until(() => Sim.Devices.All(device => device.Run(condition)), MAX_FRAMES, what);

    public string PlateText(int device, int side) => On(device, () => PlayerNameBoard.OneOrNull!.Plate(side)!.Text.Text);

    /// <summary>A press at a table point, moved in steps to another and let go, through the device's mouse.</summary>
    public IEnumerator Drag(int device, Vector3 from, Vector3 to)
    {
        var sim = Sim[device];
        var press = sim.Run(() => ScreenPoint(from));
        var release = sim.Run(() => ScreenPoint(to));
        sim.Mouse(press, false);
        yield return null;
        sim.Mouse(press, true);
        yield return null;
        for (var step = 1; step <= MOVE_FRAMES; step++)
        {
            sim.Mouse(Vector2.Lerp(press, release, step / (float)MOVE_FRAMES), true);
            yield return null;
        }
        sim.Mouse(release, false);
        for (var rest = 0; rest < REST_FRAMES; rest++) yield return null;
    }

    public IEnumerator Tap(int device, Vector3 at) => Drag(device, at, at);

    public void Play(params IEnumerator[] gestures)
    {
        var running = gestures.ToList();
        for (var frame = 0; running.Count > 0; frame++)
        {
            Assert.True(frame < MAX_FRAMES, "the gestures did not end");
            running.RemoveAll(gesture => !gesture.MoveNext());
            Sim.Frame();
        }
    }

    /// <summary>The table point of a plate's text: the middle of its name, or just after its last character.</summary>
    public Vector3 OnPlate(int device, int side, bool afterPlus) => On(device, () =>
    {
        var text = PlayerNameBoard.OneOrNull!.Plate(side)!.Text;
        var glyphs = text.Layout.Glyphs;
        var glyph = afterPlus ? glyphs[^1] : glyphs[1];
        return text.ToWorld(glyph.Origin + new Vector2(glyph.Advance / 2, 0.3f)) with { Y = 0 };
    });

    static Vector2 ScreenPoint(Vector3 world)
    {
        var screen = Globals.myCamera!.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }
}

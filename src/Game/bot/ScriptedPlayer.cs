using System.Collections;
using System.Globalization;
using System.Numerics;
using MahjongTable.Engine;

namespace MahjongTable.Game.Bot;

/// <summary>What the scripted player is told: its seed, and after how many moves it stops (none: never).</summary>
public sealed record ScriptedPlayerOptions(int Seed, int? MaxMoves = null);

/// <summary>
/// A player that plays by itself through the same pointer a person uses: once at the table and dealt, it
/// chooses a move every 0.2–1 s of game time and makes it as a gesture on its input source, a press held
/// over the tile (or a plate or bet) for a few frames, a movement over several frames and a release over
/// the target. It reads the table only to choose; the table sees nothing but the pointer, and the amount
/// it types into the field its tap opened. After its last move it lets go and stays idle.
/// </summary>
public sealed class ScriptedPlayer : Behaviour
{
    /// <summary>Said once the last move is made, with the number of moves.</summary>
    public const string DONE_LINE = "bot moves ";

    const double MIN_PAUSE_SECONDS = 0.2;
    const double MAX_PAUSE_SECONDS = 1.0;

    /// <summary>When nobody deals, the player starts on the built wall after this long, as players who take their tiles by hand.</summary>
    const double UNDEALT_START_SECONDS = 5;

    const int PRESS_FRAMES = 3;
    const int MOVE_FRAMES = 8;
    const int HOLD_FRAMES = 3;

    ScriptedInputSource _input = null!;
    Action<string> _output = _ => { };
    ScriptedPlayerOptions _options = new(0);
    Random _random = null!;
    BotMoveChooser _chooser = null!;
    readonly List<BotGesture> _gestures = new();
    double _tableSince = double.NaN;

    /// <summary>
    /// Starts a scripted player on the current device, writing to the device's scripted input; it stays
    /// across scene loads. Output gets "bot moves N" after the last move.
    /// </summary>
    public static ScriptedPlayer Begin(ScriptedPlayerOptions options, ScriptedInputSource input, Action<string>? output = null)
    {
        var holder = new GameObject(nameof(ScriptedPlayer)) { KeepAcrossLoads = true };
        var player = holder.AddBehaviour<ScriptedPlayer>();
        player._options = options;
        player._input = input;
        if (output != null) player._output = output;
        player._random = new Random(options.Seed);
        player._chooser = new BotMoveChooser(player._random);
        return player;
    }

    /// <summary>The gestures made so far, in order.</summary>
    public IReadOnlyList<BotGesture> Gestures => _gestures;

    public int MovesMade => _gestures.Count;

    /// <summary>All its moves are made: it will not touch the pointer again.</summary>
    public bool IsDone => _options.MaxMoves is { } max && _gestures.Count >= max;

    protected override void Start() => StartRoutine(Play());

    IEnumerator Play()
    {
        while (!IsDone)
        {
            yield return Wait.Until(IsAtDealtTable);
            yield return Wait.Seconds(MIN_PAUSE_SECONDS + _random.NextDouble() * (MAX_PAUSE_SECONDS - MIN_PAUSE_SECONDS));
            var table = GameController.OneOrNull;
            if (table == null || table.TimeUntilMouseDownAllowed > 0) continue;
            if (_chooser.Next(table) is not { } move || Plan(table, move) is not { } gesture) continue;
            yield return Make(gesture);
            if (move.Kind == BotMoveKind.SetAside) TypeAmount(move.Points);
        }
        _output(DONE_LINE + MovesMade.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The screen points of a move, or none when the tile or its target cannot be seen or reached.</summary>
    static BotGesture? Plan(GameController table, BotMove move)
    {
        var camera = Globals.myCamera;
        if (camera == null) return null;
        if (move.From is { } from)
        {
            if (BotAim.OnScreen(camera, from) is not { } start || camera.Device.IsPointerOverUi(start)) return null;
            return BotAim.OnScreen(camera, move.Target) is { } end ? new BotGesture(move, start, end) : null;
        }
        if (table.TileC(move.TileIdx) is not { } tile) return null;
        var position = tile.Transform.Position;
        if (BotAim.OnScreen(camera, position) is not { } press || camera.Device.IsPointerOverUi(press)) return null;
        if (BotAim.Release(camera, press, position, move.Target) is not { } release) return null;
        return new BotGesture(move, press, release);
    }

    IEnumerator Make(BotGesture gesture)
    {
        _input.MoveMouse(gesture.Press);
        _input.SetButton(MouseButton.LEFT, false);
        yield return Wait.Frame;
        _input.SetButton(MouseButton.LEFT, true);
        for (var i = 0; i < PRESS_FRAMES; i++) yield return Wait.Frame;
        for (var i = 1; i <= MOVE_FRAMES; i++)
        {
            var t = (float)i / MOVE_FRAMES;
            _input.MoveMouse(Vector2.Lerp(gesture.Press, gesture.Release, t * t * (3 - 2 * t)));
            yield return Wait.Frame;
        }
        for (var i = 0; i < HOLD_FRAMES; i++) yield return Wait.Frame;
        _input.SetButton(MouseButton.LEFT, false);
        _gestures.Add(gesture);
        yield return Wait.Frame;
    }

    /// <summary>Types the amount into the field the tap opened and presses Enter, as a person would.</summary>
    static void TypeAmount(int points)
    {
        if (Accessories.ScoreInputHandler.One is not { IsOpen: true } input) return;
        input.Field.Text = points.ToString(CultureInfo.InvariantCulture);
        input.OnEndEdit(input.Field.Text);
    }

    /// <summary>At the table with every tile there, and the local hand dealt (or nobody dealt for a while).</summary>
    bool IsAtDealtTable()
    {
        var table = GameController.OneOrNull;
        if (table == null || !table.IsWallComplete)
        {
            _tableSince = double.NaN;
            return false;
        }
        if (double.IsNaN(_tableSince)) _tableSince = Device.Clock.Time;
        return table.GetNumHandTilesInfo(TableSide.LocalSide) > 0 || Device.Clock.Time - _tableSince >= UNDEALT_START_SECONDS;
    }
}

/// <summary>One gesture of the scripted player: the move and the screen points of its press and release.</summary>
public readonly record struct BotGesture(BotMove Move, Vector2 Press, Vector2 Release);

using System.Collections;
using System.Globalization;
using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game.Tiles;
using MahjongTable.Game.Ui;

namespace MahjongTable.Game.Bot;

/// <summary>What the scripted player is told: its seed, and after how many moves it stops (none: never).</summary>
public sealed record ScriptedPlayerOptions(int Seed, int? MaxMoves = null);

/// <summary>
/// A player that plays by itself through the same pointer and keys a person uses: once at the table and
/// dealt, it chooses a move every 0.2–1 s of game time and makes it as a gesture on its input source, a
/// press held over the tile (or the dice, the middle, the own counter, a plate or a bet) for a
/// moment, a movement of about a tenth of a second and a release over the target. Now and then it pulls the chat
/// open and types a line instead (some ending in "=", for the calculator), taps a word of a call strip,
/// or types an amount into the field its tap on the own edge opened. It reads the table only to choose;
/// the table sees nothing but the pointer and the keys. After its last move it lets go and stays idle.
/// </summary>
public sealed class ScriptedPlayer : Behaviour
{
    /// <summary>Said once the last move is made, with the number of moves.</summary>
    public const string DONE_LINE = "bot moves ";

    const double MIN_PAUSE_SECONDS = 0.2;
    const double MAX_PAUSE_SECONDS = 1.0;

    /// <summary>When nobody deals, the player starts on the built wall after this long, as players who take their tiles by hand.</summary>
    const double UNDEALT_START_SECONDS = 5;

    const double CHAT_CHANCE = 0.08;
    const double CALL_CHANCE = 0.05;

    /// <summary>The pull that opens the chat starts on the far strip of the table and comes this far down the screen.</summary>
    const float CHAT_PRESS_DEPTH = -0.31f;
    const float CHAT_PULL = 0.1f;

    /// <summary>A word of a call strip is pressed this far in from the screen's side edge, in screen heights.</summary>
    const float CALL_PRESS_INSET = 0.03f;

    static readonly string[] ChatLines =
    {
        "hello all", "my turn?", "nice hand", "paid 1000,", "2+3*4 =", "3 han 30 fu =", "mangan =", "(1000+500)/2 =", "=",
    };

    // In seconds rather than frames, so a gesture takes as long at any frame rate.
    const double PRESS_SECONDS = 0.05;
    const double MOVE_SECONDS = 8 / 60.0;
    const double HOLD_SECONDS = 0.05;

    ScriptedInputSource _input = null!;
    Action<string> _output = _ => { };
    ScriptedPlayerOptions _options = new(0);
    Random _random = null!;
    BotMoveChooser _chooser = null!;
    readonly List<BotGesture> _gestures = new();
    double _tableSince = double.NaN;
    bool _stopped;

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

    /// <summary>No move after the one under way: the app is ending.</summary>
    public void Stop() => _stopped = true;

    protected override void Start() => StartRoutine(Play());

    IEnumerator Play()
    {
        while (!IsDone)
        {
            yield return Wait.Until(() => _stopped || IsAtDealtTable());
            yield return Wait.Seconds(MIN_PAUSE_SECONDS + _random.NextDouble() * (MAX_PAUSE_SECONDS - MIN_PAUSE_SECONDS));
            if (_stopped) yield break;
            var table = GameController.OneOrNull;
            if (table == null || table.TimeUntilMouseDownAllowed > 0) continue;
            var roll = _random.NextDouble();
            if (roll < CHAT_CHANCE)
            {
                if (PlanChat() is { } pull) yield return Chat(pull, ChatLines[_random.Next(ChatLines.Length)]);
                continue;
            }
            if (roll < CHAT_CHANCE + CALL_CHANCE && PlanCall() is { } tap)
            {
                yield return Make(tap);
                continue;
            }
            if (_chooser.Next(table) is not { } move) continue;
            if (Plan(table, move) is not { } gesture)
            {
                if (move.TileIdx >= 0) _chooser.CouldNotReach(move.TileIdx);
                continue;
            }
            yield return Make(gesture);
            if (move.Kind == BotMoveKind.SetAside) yield return TypeAmount(move.Points);
        }
        _output(DONE_LINE + MovesMade.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The screen points of a move, or none when the tile or its target cannot be seen or reached.</summary>
    static BotGesture? Plan(GameController table, BotMove move)
    {
        var camera = Globals.myCamera;
        if (camera == null) return null;
        if (move.PressPoint is { } at)
        {
            if (BotAim.OnScreen(camera, at) is not { } pressAt || camera.Device.IsPointerOverUi(pressAt)) return null;
            return BotAim.OnScreen(camera, move.Target) is { } releaseAt ? new BotGesture(move, pressAt, releaseAt) : null;
        }
        if (table.TileC(move.TileIdx) is not { } tile) return null;
        var position = tile.Transform.Position;
        if (PressOn(camera, position) is not { } press) return null;
        if (BotAim.Release(camera, press, position, move.Target, move.IsCarried) is not { } release) return null;
        return new BotGesture(move, press, release);
    }

    /// <summary>
    /// Where a person presses a tile: on its middle, else on the table just before it or just behind it:
    /// the ray past a far tile may run on to the strip where a press opens the chat, and a piece of the
    /// interface may cover the tile's middle.
    /// </summary>
    static Vector2? PressOn(Camera camera, Vector3 position)
    {
        foreach (var at in new[] { position, BotAim.JustBefore(camera, position, 1), BotAim.JustBefore(camera, position, -1) })
        {
            if (BotAim.OnScreen(camera, at) is not { } press || OpensChat(press) || camera.Device.IsPointerOverUi(press)) continue;
            if (at == position && BotAim.TablePoint(camera, press) is { } beyond && ChatBox.IsPullStrip(beyond)) continue;
            return press;
        }
        return null;
    }

    /// <summary>A pull down from the middle of the far strip of the table, short of the chat's bubbles.</summary>
    static BotGesture? PlanChat()
    {
        var camera = Globals.myCamera;
        var side = TableSide.LocalSide;
        if (camera == null || !TableSide.IsSide(side)) return null;
        var target = LocalFrame.Point(side, CHAT_PRESS_DEPTH, 0, 0);
        if (BotAim.OnScreen(camera, target) is not { } press || !OpensChat(press) || camera.Device.IsPointerOverUi(press)) return null;
        var release = press - new Vector2(0, CHAT_PULL * camera.Device.Screen.Height);
        return new BotGesture(new BotMove(BotMoveKind.Chat, -1, target), press, release);
    }

    /// <summary>A tap on the middle line of one of the strips' words.</summary>
    BotGesture? PlanCall()
    {
        if (CallPanel.OneOrNull is not { } calls) return null;
        var items = calls.ItemsOf(0).Concat(calls.ItemsOf(1)).ToList();
        if (items.Count == 0) return null;
        var item = items[_random.Next(items.Count)];
        var screen = Device.Screen;
        var inset = Globals.SideCushionScaled + CALL_PRESS_INSET * screen.Height;
        var x = item.Edge == 0 ? inset : screen.Width - inset;
        var line = (item.Start + item.End) / 2 + 0.5f;
        var y = (1 - CallPanel.FIRST_LINE - line * CallPanel.LINE_HEIGHT) * screen.Height;
        var press = new Vector2(x, y);
        return new BotGesture(new BotMove(BotMoveKind.Call, -1, Vector3.Zero), press, press);
    }

    /// <summary>The pull, then the line typed and sent with Enter, and the input closed with Escape.</summary>
    IEnumerator Chat(BotGesture pull, string line)
    {
        yield return Make(pull);
        if (!UiCanvas.IsTyping(Device)) yield break;
        _input.Type(line);
        yield return Wait.Frame;
        yield return Tap(Key.Enter);
        yield return Tap(Key.Escape);
    }

    IEnumerator Tap(Key key)
    {
        _input.SetKey(key, true);
        yield return Wait.Frame;
        _input.SetKey(key, false);
        yield return Wait.Frame;
    }

    static bool OpensChat(Vector2 press) => Globals.getHitPosition(new Vector3(press, 0)) is { } hit && ChatBox.IsPullStrip(hit);

    IEnumerator Make(BotGesture gesture)
    {
        _input.MoveMouse(gesture.Press);
        _input.SetButton(MouseButton.LEFT, false);
        yield return Wait.Frame;
        _input.SetButton(MouseButton.LEFT, true);
        yield return Wait.Seconds(PRESS_SECONDS);
        var moveFrom = Device.Clock.Time;
        for (var t = 0f; t < 1;)
        {
            // The share of the movement reached at the end of the coming frame, taken as long as the last one.
            t = (float)Math.Min(1, (Device.Clock.Time + Device.Clock.DeltaTime - moveFrom) / MOVE_SECONDS + 1e-6);
            _input.MoveMouse(Vector2.Lerp(gesture.Press, gesture.Release, t * t * (3 - 2 * t)));
            yield return Wait.Frame;
        }
        yield return Wait.Seconds(HOLD_SECONDS);
        _input.SetButton(MouseButton.LEFT, false);
        _gestures.Add(gesture);
        yield return Wait.Frame;
    }

    /// <summary>Types the amount into the field the tap opened and presses Enter, as a person would; a refused amount is let go with Escape.</summary>
    IEnumerator TypeAmount(int points)
    {
        if (Accessories.ScoreInputHandler.One is not { IsOpen: true } field || !UiCanvas.IsTyping(Device)) yield break;
        _input.Type(points.ToString(CultureInfo.InvariantCulture));
        yield return Wait.Frame;
        yield return Tap(Key.Enter);
        if (field.IsOpen) yield return Tap(Key.Escape);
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

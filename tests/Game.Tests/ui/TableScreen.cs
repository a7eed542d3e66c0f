using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game.Ui;

namespace MahjongTable.Game.Tests.Ui;

/// <summary>
/// A device alone at a table with the table screen's interface, seated on side 0, stepped frame by
/// frame with a scripted pointer and keyboard.
/// </summary>
sealed class TableScreen : IDisposable
{
    public const int WIDTH = 1000;
    public const int HEIGHT = 1024;
    const float FRAME = 1 / 60f;

    readonly Device.Scope _scope;

    public TableScreen(string callWords = "chow pung kong flower mahjong", bool callButtons = true)
    {
        Input = new ScriptedInputSource();
        Audio = new RecordingAudioSink();
        Logs = new List<string>();
        Device = new Device(new DeviceOptions
        {
            Name = "screen", Screen = new Screen { Width = WIDTH, Height = HEIGHT, Dpi = 100 }, InputSource = Input, AudioSink = Audio,
            LogSink = new ListLogSink(Logs),
        });
        _scope = Device.Enter();
        Globals.CallWords = callWords;
        Globals.CallButtons = callButtons;
        Controller = new GameObject("GameController").AddBehaviour<GameController>();
        TableInterface.Build(Controller);
        // Not in a room, the local actor is -1: it takes the first seat.
        TableSide.One.Reset(new[] { (-1, "a"), (2, "b"), (3, "c"), (4, "d") });
        Step();
    }

    public Device Device { get; }
    public ScriptedInputSource Input { get; }
    public RecordingAudioSink Audio { get; }
    public List<string> Logs { get; }
    public GameController Controller { get; }
    public ChatBox Chat => ChatBox.One;
    public CallPanel Calls => CallPanel.One;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Device.Step(FRAME);
    }

    /// <summary>A mouse press at a screen point (y up), held for a frame, moved to the release point and let go.</summary>
    public void Click(Vector2 at, Vector2? releaseAt = null)
    {
        Input.MoveMouse(at);
        Input.SetButton(MouseButton.LEFT, true);
        Step();
        Input.MoveMouse(releaseAt ?? at);
        Step();
        Input.SetButton(MouseButton.LEFT, false);
        Step();
    }

    /// <summary>Types into whatever has the keyboard, then presses a key once.</summary>
    public void Type(string text, Key then = Key.Enter)
    {
        Input.Type(text);
        Step();
        Input.SetKey(then, true);
        Step();
        Input.SetKey(then, false);
        Step();
    }

    public void Dispose() => _scope.Dispose();

    sealed class ListLogSink(List<string> lines) : ILogSink
    {
        public void Write(string device, LogLevel level, string message) => lines.Add($"{level}: {message}");
    }
}

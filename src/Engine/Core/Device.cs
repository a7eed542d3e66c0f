using System.Numerics;

namespace MahjongTable.Engine;

/// <summary>
/// One device of the table: its clock, input, scenes, preferences, sound, screen and every value the
/// table keeps as a single instance. Everything of a device runs on the thread that steps it.
/// </summary>
public sealed class Device
{
    [ThreadStatic] static Device? _current;

    readonly Dictionary<Type, object> _singles = new();
    readonly List<IPointerOverUi> _uiHitTests = new();

    public Device(DeviceOptions options)
    {
        Name = options.Name;
        Log = new Log(Name, options.LogSink ?? ConsoleLogSink.Instance);
        Clock = new Clock();
        Screen = options.Screen ?? new Screen();
        Input = new Input(options.InputSource ?? new ScriptedInputSource());
        Random = new Random(options.Seed);
        Preferences = new PreferenceStore(options.PreferencesPath, Log);
        Audio = new Audio(options.AudioSink ?? new SilentAudioSink());
        Objects = new ObjectRegistry();
        Scenes = new SceneManager(this);
    }

    /// <summary>The device whose frame or message is being run on this thread.</summary>
    public static Device Current => _current ?? throw new InvalidOperationException("no device is running");

    public static bool HasCurrent => _current != null;

    public string Name { get; }
    public Log Log { get; }
    public Clock Clock { get; }
    public Screen Screen { get; }
    public Input Input { get; }

    /// <summary>This device's own randomness: cosmetic effects and draws that are sent to the others.</summary>
    public Random Random { get; }

    public PreferenceStore Preferences { get; }
    public Audio Audio { get; }
    public ObjectRegistry Objects { get; }
    public SceneManager Scenes { get; }

    /// <summary>Carries room messages in and out; set by the game when it connects.</summary>
    public INetworkPump? Network { get; set; }

    public bool IsFocused { get; private set; } = true;
    public bool IsPaused { get; private set; }

    /// <summary>The app keeps running its frames while its window is minimised; otherwise the host holds them until it is back.</summary>
    public bool RunInBackground { get; set; }

    /// <summary>Makes this device the current one until the scope is disposed.</summary>
    public Scope Enter()
    {
        var outer = _current;
        _current = this;
        return new Scope(outer);
    }

    /// <summary>The device's one instance of T, created on first use.</summary>
    public T Single<T>() where T : class, new()
    {
        if (!_singles.TryGetValue(typeof(T), out var single))
        {
            single = new T();
            _singles[typeof(T)] = single;
        }
        return (T)single;
    }

    /// <summary>Forgets the device's instance of T, so the next use starts afresh.</summary>
    public void ResetSingle<T>() where T : class => _singles.Remove(typeof(T));

    public void AddUiHitTest(IPointerOverUi hitTest) => _uiHitTests.Add(hitTest);

    public void RemoveUiHitTest(IPointerOverUi hitTest) => _uiHitTests.Remove(hitTest);

    /// <summary>Whether an interface element lies under the screen point.</summary>
    public bool IsPointerOverUi(Vector2 screenPoint)
    {
        foreach (var hitTest in _uiHitTests)
            if (hitTest.IsPointerOver(screenPoint))
                return true;
        return false;
    }

    /// <summary>
    /// Runs one frame: clock, input, a pending scene load, received room messages, first frames of new
    /// behaviours, updates, routines, late updates, then what the frame queued for sending.
    /// </summary>
    public void Step(float deltaSeconds)
    {
        using var scope = Enter();
        Clock.Advance(deltaSeconds);
        Input.NewFrame(Clock.FrameCount);
        Scenes.ApplyPendingLoad();
        Network?.Deliver();
        Objects.RunStarts();
        Objects.RunUpdates();
        Objects.RunRoutines();
        Objects.RunLateUpdates();
        Network?.Flush();
        Objects.RemoveDestroyed();
    }

    public void SetFocus(bool focused)
    {
        if (focused == IsFocused) return;
        IsFocused = focused;
        using var scope = Enter();
        foreach (var behaviour in Objects.LiveBehaviours())
            behaviour.NotifyFocus(focused);
    }

    public void SetPaused(bool paused)
    {
        if (paused == IsPaused) return;
        IsPaused = paused;
        using var scope = Enter();
        foreach (var behaviour in Objects.LiveBehaviours())
            behaviour.NotifyPause(paused);
    }

    public readonly struct Scope : IDisposable
    {
        readonly Device? _outer;

        internal Scope(Device? outer) => _outer = outer;

        public void Dispose() => _current = _outer;
    }
}

using System.Collections;

namespace MahjongTable.Engine;

/// <summary>
/// A piece of an object's behaviour: Awake when added, Start before its first Update, then Update and
/// LateUpdate every frame while enabled and active, and routines that resume at their waits.
/// </summary>
public abstract class Behaviour
{
    readonly List<Routine> _routines = new();
    bool _enabled = true;
    bool _wasRunning;

    public GameObject GameObject { get; private set; } = null!;
    public Transform Transform => GameObject.Transform;
    public Device Device => GameObject.Device;

    internal bool Started { get; set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            ActiveChanged();
        }
    }

    public bool IsRunning => _enabled && GameObject.ActiveInHierarchy;

    internal void Attach(GameObject gameObject)
    {
        GameObject = gameObject;
        Awake();
        ActiveChanged();
    }

    internal void ActiveChanged()
    {
        var running = IsRunning;
        if (running == _wasRunning) return;
        _wasRunning = running;
        if (running) OnEnable();
        else
        {
            StopAllRoutines();
            OnDisable();
        }
    }

    internal void Destroyed()
    {
        if (_wasRunning)
        {
            _wasRunning = false;
            OnDisable();
        }
        StopAllRoutines();
        OnDestroy();
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationFocus(bool hasFocus) { }
    protected virtual void OnApplicationPause(bool paused) { }

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator body)
    {
        var routine = new Routine(body);
        if (!IsRunning)
        {
            routine.Stop();
            return routine;
        }
        _routines.Add(routine);
        routine.Resume(Device.Clock);
        return routine;
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        foreach (var routine in _routines)
            routine.Stop();
        _routines.Clear();
    }

    internal void RunStart() => Start();
    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();
    internal void NotifyFocus(bool hasFocus) => OnApplicationFocus(hasFocus);
    internal void NotifyPause(bool paused) => OnApplicationPause(paused);

    /// <summary>
    /// Resumes the routines there were as the pass began, by index rather than over a copy, as this runs
    /// every frame for every behaviour with a routine. A routine started meanwhile has already run to its first
    /// wait, and no wait ends within the frame it began, so meeting one here does nothing.
    /// </summary>
    internal void RunRoutines()
    {
        var count = _routines.Count;
        if (count == 0) return;
        for (var i = 0; i < count && i < _routines.Count; i++)
        {
            if (!IsRunning) break;
            var routine = _routines[i];
            if (!routine.IsFinished) routine.Resume(Device.Clock);
        }
        _routines.RemoveAll(IsFinishedRoutine);
    }

    static readonly Predicate<Routine> IsFinishedRoutine = r => r.IsFinished;
}

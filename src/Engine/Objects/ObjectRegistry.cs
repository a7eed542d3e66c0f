namespace MahjongTable.Engine;

/// <summary>The live objects of one device, in the order they were created.</summary>
public sealed class ObjectRegistry
{
    readonly List<GameObject> _objects = new();
    bool _removedSinceCompaction;

    public int Count => _objects.Count(o => !o.IsDestroyed);

    internal void Add(GameObject gameObject) => _objects.Add(gameObject);

    internal void Remove(GameObject gameObject) => _removedSinceCompaction = true;

    internal void RemoveDestroyed()
    {
        if (!_removedSinceCompaction) return;
        _objects.RemoveAll(o => o.IsDestroyed);
        _removedSinceCompaction = false;
    }

    public IEnumerable<GameObject> All() => _objects.Where(o => !o.IsDestroyed);

    public GameObject? Find(Func<GameObject, bool> match)
    {
        foreach (var gameObject in _objects)
            if (!gameObject.IsDestroyed && match(gameObject))
                return gameObject;
        return null;
    }

    public List<GameObject> FindAll(Func<GameObject, bool> match) => _objects.Where(o => !o.IsDestroyed && match(o)).ToList();

    /// <summary>
    /// Every behaviour of a live object, enabled or not, of the objects there were when the walk began.
    /// It walks the lists themselves instead of copies, as some callers ask every frame: objects are only
    /// created during a frame (appended, and left out by the count taken first), and the list shrinks
    /// only between frames; an object has no way to lose a behaviour.
    /// </summary>
    public IEnumerable<Behaviour> LiveBehaviours()
    {
        var count = _objects.Count;
        for (var i = 0; i < count; i++)
        {
            var gameObject = _objects[i];
            if (gameObject.IsDestroyed) continue;
            var behaviours = gameObject.Behaviours;
            var behaviourCount = behaviours.Count;
            for (var j = 0; j < behaviourCount; j++)
                yield return behaviours[j];
        }
    }

    public IEnumerable<T> BehavioursOfType<T>() where T : class =>
        LiveBehaviours().OfType<T>();

    /// <summary>Lists of running behaviours kept between frames, so a frame's passes allocate nothing; a pass run from within another takes a list of its own.</summary>
    readonly Stack<List<Behaviour>> _spareLists = new();

    /// <summary>
    /// The behaviours running as the pass begins, in creation order, taken at once so that objects a
    /// behaviour creates or destroys during the pass do not disturb it.
    /// </summary>
    List<Behaviour> TakeRunning(Func<Behaviour, bool> alsoHolds)
    {
        var running = _spareLists.Count > 0 ? _spareLists.Pop() : new List<Behaviour>();
        foreach (var gameObject in _objects)
        {
            if (gameObject.IsDestroyed) continue;
            // By index: a foreach over the read-only list would box an enumerator for every object.
            var behaviours = gameObject.Behaviours;
            for (var i = 0; i < behaviours.Count; i++)
                if (behaviours[i].IsRunning && alsoHolds(behaviours[i]))
                    running.Add(behaviours[i]);
        }
        return running;
    }

    void GiveBack(List<Behaviour> running)
    {
        running.Clear();
        _spareLists.Push(running);
    }

    static readonly Func<Behaviour, bool> Any = _ => true;
    static readonly Func<Behaviour, bool> NotStarted = b => !b.Started;

    internal void RunStarts()
    {
        // A Start may create objects whose Start must also run before the first Update.
        while (true)
        {
            var pending = TakeRunning(NotStarted);
            var count = pending.Count;
            foreach (var behaviour in pending)
            {
                if (behaviour.Started || !behaviour.IsRunning) continue;
                behaviour.Started = true;
                Guarded(behaviour, static b => b.RunStart());
            }
            GiveBack(pending);
            if (count == 0) return;
        }
    }

    internal void RunUpdates()
    {
        var running = TakeRunning(Any);
        foreach (var behaviour in running)
            if (behaviour.Started && behaviour.IsRunning)
                Guarded(behaviour, static b => b.RunUpdate());
        GiveBack(running);
    }

    internal void RunRoutines()
    {
        var running = TakeRunning(Any);
        foreach (var behaviour in running)
            if (behaviour.IsRunning)
                behaviour.RunRoutines();
        GiveBack(running);
    }

    internal void RunLateUpdates()
    {
        var running = TakeRunning(Any);
        foreach (var behaviour in running)
            if (behaviour.Started && behaviour.IsRunning)
                Guarded(behaviour, static b => b.RunLateUpdate());
        GiveBack(running);
    }

    /// <summary>A failing behaviour is reported and the frame goes on with the others.</summary>
    static void Guarded(Behaviour behaviour, Action<Behaviour> step)
    {
        try
        {
            step(behaviour);
        }
        catch (Exception e)
        {
            behaviour.Device.Log.Error($"{behaviour.GetType().Name} on {behaviour.GameObject.Name} failed: {e}");
        }
    }

    /// <summary>Destroys every object not kept across a scene load.</summary>
    internal void DestroySceneObjects()
    {
        foreach (var gameObject in _objects.ToArray())
            if (!gameObject.IsDestroyed && !gameObject.KeepAcrossLoads && gameObject.Transform.Parent == null)
                GameObject.Destroy(gameObject);
        RemoveDestroyed();
    }
}

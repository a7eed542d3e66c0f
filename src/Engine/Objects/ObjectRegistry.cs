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

    /// <summary>Every behaviour of a live object, enabled or not.</summary>
    public IEnumerable<Behaviour> LiveBehaviours()
    {
        foreach (var gameObject in _objects.ToArray())
        {
            if (gameObject.IsDestroyed) continue;
            foreach (var behaviour in gameObject.Behaviours.ToArray())
                yield return behaviour;
        }
    }

    public IEnumerable<T> BehavioursOfType<T>() where T : class =>
        LiveBehaviours().OfType<T>();

    IEnumerable<Behaviour> Running() => LiveBehaviours().Where(b => b.IsRunning);

    internal void RunStarts()
    {
        // A Start may create objects whose Start must also run before the first Update.
        while (true)
        {
            var pending = Running().Where(b => !b.Started).ToList();
            if (pending.Count == 0) return;
            foreach (var behaviour in pending)
            {
                if (behaviour.Started || !behaviour.IsRunning) continue;
                behaviour.Started = true;
                Guarded(behaviour, behaviour.RunStart);
            }
        }
    }

    internal void RunUpdates()
    {
        foreach (var behaviour in Running().ToList())
            if (behaviour.Started && behaviour.IsRunning)
                Guarded(behaviour, behaviour.RunUpdate);
    }

    internal void RunRoutines()
    {
        foreach (var behaviour in Running().ToList())
            if (behaviour.IsRunning)
                behaviour.RunRoutines();
    }

    internal void RunLateUpdates()
    {
        foreach (var behaviour in Running().ToList())
            if (behaviour.Started && behaviour.IsRunning)
                Guarded(behaviour, behaviour.RunLateUpdate);
    }

    /// <summary>A failing behaviour is reported and the frame goes on with the others.</summary>
    static void Guarded(Behaviour behaviour, Action step)
    {
        try
        {
            step();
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

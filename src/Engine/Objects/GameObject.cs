/*
 * Ties a transform and a list of behaviours into one scene object, which registers itself with the
 * current device on construction. Whether its behaviours run depends on its own flag, its
 * ancestors' flags and whether it is destroyed. Changes to these reach the behaviours through
 * ActiveChanged or Destroyed, which fire their callbacks. Destruction takes children before their
 * parent, and the static searches return active objects only.
 */
namespace MahjongTable.Engine;

/// <summary>An object of the current device's scene: transform, name, tag, layer, behaviours.</summary>
public sealed class GameObject
{
    readonly List<Behaviour> _behaviours = new();
    bool _activeSelf = true;

    public GameObject(string name = "GameObject")
    {
        Name = name;
        Device = Device.Current;
        Transform = new Transform(this);
        Device.Objects.Add(this);
    }

    public Device Device { get; }
    public Transform Transform { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }

    /// <summary>Kept when another scene is loaded.</summary>
    public bool KeepAcrossLoads { get; set; }

    public bool IsDestroyed { get; private set; }

    public IReadOnlyList<Behaviour> Behaviours => _behaviours;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => !IsDestroyed && _activeSelf && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        // ActiveChanged compares with the state it last saw, so a behaviour under a child that is
        // itself switched off gets no callback.
        foreach (var behaviour in _behaviours)
            behaviour.ActiveChanged();
        foreach (var child in Transform.Children)
            foreach (var behaviour in child.GameObject.BehavioursInChildren())
                behaviour.ActiveChanged();
    }

    public T AddBehaviour<T>() where T : Behaviour, new()
    {
        var behaviour = new T();
        // Listed before Attach, so Awake can already find the behaviour through GetBehaviour; on
        // an active object OnEnable has run too when this returns.
        _behaviours.Add(behaviour);
        behaviour.Attach(this);
        return behaviour;
    }

    public T? GetBehaviour<T>() where T : class
    {
        foreach (var behaviour in _behaviours)
            if (behaviour is T found)
                return found;
        return null;
    }

    public IEnumerable<Behaviour> BehavioursInChildren()
    {
        foreach (var behaviour in _behaviours)
            yield return behaviour;
        foreach (var child in Transform.Children)
            foreach (var behaviour in child.GameObject.BehavioursInChildren())
                yield return behaviour;
    }

    /// <summary>Removes the object and its children from the scene; their behaviours get OnDestroy.</summary>
    public static void Destroy(GameObject? gameObject)
    {
        if (gameObject == null || gameObject.IsDestroyed) return;
        // A copy, because each child leaves this list when its own Destroy detaches it.
        foreach (var child in gameObject.Transform.Children.ToArray())
            Destroy(child.GameObject);
        // Set before the callbacks, so IsRunning is already false in OnDestroy and a nested
        // Destroy of this object returns at once.
        gameObject.IsDestroyed = true;
        foreach (var behaviour in gameObject._behaviours)
            behaviour.Destroyed();
        gameObject.Transform.SetParent(null, keepWorldPose: false);
        // The registry only notes the removal here and drops the entry later, in RemoveDestroyed.
        gameObject.Device.Objects.Remove(gameObject);
    }

    public static GameObject? Find(string name) => Device.Current.Objects.Find(o => o.Name == name && o.ActiveInHierarchy);

    public static GameObject? FindWithTag(string tag) => Device.Current.Objects.Find(o => o.Tag == tag && o.ActiveInHierarchy);

    public static List<GameObject> FindAllWithTag(string tag) => Device.Current.Objects.FindAll(o => o.Tag == tag && o.ActiveInHierarchy);

    public override string ToString() => Name;
}

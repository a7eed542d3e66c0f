namespace MahjongTable.Engine;

/// <summary>
/// Scenes by name. A load asked for during a frame happens at the start of the next one: the objects
/// of the old scene go (except those kept across loads), then the new scene's builder runs.
/// </summary>
public sealed class SceneManager
{
    readonly Device _device;
    readonly Dictionary<string, Action> _builders = new();
    string? _pending;

    internal SceneManager(Device device) => _device = device;

    public string? ActiveScene { get; private set; }

    /// <summary>Raised on the device's thread after a scene has been built.</summary>
    public event Action<string>? Loaded;

    public void Register(string name, Action build) => _builders[name] = build;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public bool IsLoadPending => _pending != null;

    public void Load(string name)
    {
        if (!_builders.ContainsKey(name))
            throw new ArgumentException($"no scene named {name}", nameof(name));
        _pending = name;
    }

    internal void ApplyPendingLoad()
    {
        if (_pending == null) return;
        var name = _pending;
        _pending = null;
        _device.Objects.DestroySceneObjects();
        ActiveScene = name;
        _builders[name]();
        Loaded?.Invoke(name);
    }
}

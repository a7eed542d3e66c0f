using MahjongTable.Engine;

namespace MahjongTable.Game.Persistence;

/// <summary>
/// The keeper of the game snapshot: the complete description of the table in its present state, which
/// every part of the table updates as it changes (<see cref="Current"/>); a copy taken about every second
/// while a game is under way; and the copy in the device store, from which a table can be rebuilt after
/// the app was left. One per device, kept across tables. It asks the owners of the table's pieces for
/// their records through <see cref="Parts"/> and knows nothing else of them.
/// </summary>
public sealed partial class ReloadManager : ISnapshotKeeper
{
    /// <summary>The largest set any game plays with; a stored tile count above it is not a snapshot.</summary>
    public const int MAX_TILES = 180;

    readonly List<GameObject> _networkedObjects = new();
    GameData? _savedData;

    /// <summary>The data a reload asked for, applied once every device has reset.</summary>
    GameData? _pendingReload;

    /// <summary>The description and its update counter when the device store was last written.</summary>
    (GameData Data, int Counter)? _stored;

    public ReloadManager() => Current = new GameData(Parts);

    public static ReloadManager One => Device.Current.Single<ReloadManager>();

    /// <summary>The owners of the pieces that the description holds, installed with the table scene.</summary>
    public SnapshotParts Parts { get; } = new();

    /// <summary>The current description, always up to date.</summary>
    public GameData Current { get; private set; }

    /// <summary>The last periodic copy, none before the first.</summary>
    public GameData? Saved => _savedData;

    /// <summary>A game is under way and may be copied periodically.</summary>
    public bool IsUp { get; set; }

    /// <summary>The saved copy is being written to the device store.</summary>
    public bool Busy { get; private set; }

    /// <summary>Registers a networked object of the table (a tile, a die, a plate, a label, a flag) for the next reset.</summary>
    public void AddNetworkedObject(GameObject networkedObject) => _networkedObjects.Add(networkedObject);

    public void RemoveNetworkedObject(GameObject networkedObject) => _networkedObjects.Remove(networkedObject);

    /// <summary>
    /// Takes the periodic copy while a game worth keeping is under way, and keeps it in the device store
    /// too, so a table survives the app ending without its exit. True when a change was under way and it
    /// should be tried again soon.
    /// </summary>
    public bool AutoSave()
    {
        Parts.Table?.RecordRestingPoses();
        if (!IsUp || Parts.Table is not { GameIsWorthSaving: true }) return false;
        if (Current.TheTransaction.InProgress) return true;
        var counter = Current.TheTransaction.Counter;
        var copy = Current.Duplicate();
        if (Current.TheTransaction.Counter != counter || Busy) return true;
        _savedData = copy;
        if (_stored != (Current, counter))
        {
            SaveSnapshot();
            Device.Current.Preferences.Save();
            _stored = (Current, counter);
        }
        return false;
    }

    /// <summary>Writes the saved copy to the device store (the exit does this); the current data is not written.</summary>
    public void SaveSnapshot()
    {
        if (_savedData == null) return;
        Busy = true;
        try
        {
            _savedData.MakeSnapshot();
        }
        finally
        {
            Busy = false;
        }
    }

    /// <summary>
    /// Starts afresh, as when a reload begins or the table is left: not up, every networked object this
    /// device made and still owns destroyed, a fresh, empty description. The saved copy stays.
    /// </summary>
    public void Reset()
    {
        IsUp = false;
        foreach (var networkedObject in _networkedObjects.Where(o => !o.IsDestroyed).ToList())
            Parts.Table?.DestroyNetworkedObject(networkedObject);
        _networkedObjects.Clear();
        Current = new GameData(Parts);
    }

    /// <summary>
    /// Rebuilds the table on every device from the saved copy or, when this run has none, from the device
    /// store (the Reload button). A copy that cannot be put on the table is refused and the table stays.
    /// </summary>
    public void Reload()
    {
        IsUp = false;
        var data = _savedData ?? GameData.LoadFromSnapshot(Parts, MAX_TILES);
        if (data == null)
        {
            Device.Current.Log.Info("no saved table to reload");
            return;
        }
        Rebuild(data, "the saved table");
    }

    /// <summary>
    /// Rebuilds the table on every device from a consistent copy of the current data, as when the local
    /// player comes back to a table; false while a change or a store write is under way.
    /// </summary>
    public bool ReloadFromCurrentData()
    {
        if (Current.TheTransaction.InProgress) return false;
        var counter = Current.TheTransaction.Counter;
        var copy = Current.Duplicate();
        if (Current.TheTransaction.Counter != counter || Busy) return false;
        Rebuild(copy, "the table in memory");
        return true;
    }

    void Rebuild(GameData data, string what)
    {
        if (!data.IsAcceptable(out var problem))
        {
            Device.Current.Log.Warning($"{what} is not reloaded: {problem}");
            return;
        }
        _pendingReload = data;
        Parts.Table!.ResetOnReload();
    }

    /// <summary>This device's reset for its reload has come back from the server: the table is rebuilt from the data.</summary>
    public void ApplyPendingReload()
    {
        var data = _pendingReload;
        _pendingReload = null;
        data?.Apply();
    }

    /// <summary>This device's reload crossed another player's, which the server put first: theirs stands.</summary>
    public void DropPendingReload()
    {
        if (_pendingReload != null) Device.Current.Log.Warning("the reload crossed another player's reload; theirs stands");
        _pendingReload = null;
    }
}

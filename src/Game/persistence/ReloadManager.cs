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

    /// <summary>The data a reload asked for, applied once every device has reset, and what to do once it is applied or dropped.</summary>
    (GameData Data, Action? WhenDone)? _pendingReload;

    /// <summary>
    /// The last whole table this device held, kept from the moment it was let go (a rebuild's reset, or a
    /// lost connection) until a rebuild has been completed: the table a rebuild that failed half way, or a
    /// room made again, is rebuilt from. Its generation tells which of the devices' tables is the latest.
    /// </summary>
    (GameData Data, long Generation)? _heldTable;

    /// <summary>A new game began: the next copy is taken as soon as its wall stands.</summary>
    bool _followNewWall;

    /// <summary>A new game began in this run: the game in the device store is over, and a Reload does not bring it back.</summary>
    bool _storeIsOver;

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

    /// <summary>
    /// Whether this device holds a table of its own: false on a device that came into a table under way
    /// (its objects are the room's first replay, not the table) until a rebuild has given it the table.
    /// </summary>
    public bool HoldsTable { get; set; } = true;

    /// <summary>Who is rebuilding every device's table now (a Reload or a restore), by actor; 0 for nobody.</summary>
    public int RebuildingActor { get; private set; }

    /// <summary>The generation of the table this device keeps to rebuild from, or none.</summary>
    public long? HeldTableGeneration => _heldTable?.Generation;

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
        if (_followNewWall && Parts.Table is { IsWallComplete: true })
        {
            _followNewWall = false;
            IsUp = true;
        }
        if (!IsUp || Parts.Table == null) return false;
        if (Current.TheTransaction.InProgress) return true;
        var counter = Current.TheTransaction.Counter;
        var copy = Current.Duplicate();
        if (Current.TheTransaction.Counter != counter || Busy) return true;
        _savedData = copy;
        // The store keeps a game that was left without its exit until a game worth keeping replaces it,
        // so a table just opened after a crash does not overwrite it before the player can Reload it.
        if (Parts.Table.GameIsWorthSaving && _stored != (Current, counter))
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
    /// Starts afresh, as when a reload begins: not up, every networked object this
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

    /// <summary>A table scene opens: nothing of an earlier table is kept to rebuild from, and whether this device holds the table is said.</summary>
    public void TableOpened(bool holdsTable)
    {
        _heldTable = null;
        _pendingReload = null;
        RebuildingActor = 0;
        _followNewWall = false;
        HoldsTable = holdsTable;
    }

    /// <summary>
    /// The tiles are destroyed for a new game: nothing is copied until the new wall stands, and the game
    /// that is over is not what a Reload brings back, neither from this run nor from the store.
    /// </summary>
    public void NewGameBegun()
    {
        IsUp = false;
        _savedData = null;
        _followNewWall = true;
        _storeIsOver = true;
    }

    /// <summary>A deal has put every tile it takes into its place: the copy follows the dealt table.</summary>
    public void DealDone() => IsUp = true;

    /// <summary>
    /// The local player leaves the table: the description starts afresh here, and the objects stay for
    /// the others, whose table does not change. The saved copy stays, for a Reload later.
    /// </summary>
    public void LeaveTable()
    {
        IsUp = false;
        _networkedObjects.Clear();
        Current = new GameData(Parts);
    }

    /// <summary>
    /// Rebuilds the table on every device from the saved copy or, when this run has none, from the device
    /// store (the Reload button). A copy that cannot be put on the table is refused and the table stays.
    /// </summary>
    /// <returns>Why the table cannot be reloaded, in a line the player can act on; none when the reload has begun.</returns>
    public string? Reload()
    {
        var data = _savedData ?? (_storeIsOver ? null : GameData.LoadFromSnapshot(Parts, MAX_TILES));
        // A copy without a tile would clear the table rather than bring one back.
        if (data == null || data.Tiles.Count == 0)
        {
            Device.Current.Log.Info("no saved table to reload");
            return NOTHING_TO_RELOAD;
        }
        var problem = Rebuild(data, "the saved table", whenDone: null);
        if (problem == null) IsUp = false;
        return problem;
    }

    public const string NOTHING_TO_RELOAD = "Nothing to reload yet: the table is saved once a tile has been played";

    /// <summary>
    /// Rebuilds the table on every device from a consistent copy of the current data, as when the local
    /// player comes back to a table; false while a change or a store write is under way. The table kept
    /// from a rebuild that failed or a lost connection is taken before the current data, which then holds
    /// only part of a table. What was asked runs once the table is rebuilt, or once another rebuild that
    /// crossed this one has taken its place.
    /// </summary>
    public bool ReloadFromCurrentData(Action? whenDone = null)
    {
        GameData copy;
        if (_heldTable is { } held) copy = held.Data.Duplicate();
        else
        {
            if (Current.TheTransaction.InProgress) return false;
            var counter = Current.TheTransaction.Counter;
            copy = Current.Duplicate();
            if (Current.TheTransaction.Counter != counter || Busy) return false;
        }
        if (Rebuild(copy, "the table in memory", whenDone) != null) whenDone?.Invoke();
        return true;
    }

    /// <summary>Why the data cannot be put on the table, or none once every device has been asked to reset for it.</summary>
    string? Rebuild(GameData data, string what, Action? whenDone)
    {
        if (!data.IsAcceptable(out var problem))
        {
            Device.Current.Log.Warning($"{what} is not reloaded: {problem}");
            var numTiles = Parts.Table?.NumTiles ?? 0;
            return data.Tiles.Count > numTiles
                ? $"The saved table has {data.Tiles.Count} tiles, this set {numTiles}: choose its tiles in Settings, open a table and Reload"
                : $"The saved table cannot be reloaded: {problem}";
        }
        // A rebuild asked for already, whose reset has not come back yet, serves this one too.
        if (_pendingReload is { } pending)
        {
            _pendingReload = (pending.Data, pending.WhenDone + whenDone);
            return null;
        }
        _pendingReload = (data, whenDone);
        Parts.Table!.ResetOnReload();
        return null;
    }

    /// <summary>
    /// A rebuild by that actor begins on this device: the table held until now is kept, unless an earlier
    /// one is kept already (a rebuild that never completed leaves only part of a table behind).
    /// </summary>
    public void BeginRebuild(int actor, long generation)
    {
        if (_heldTable == null && HoldsTable) _heldTable = (Current.Duplicate(), generation);
        RebuildingActor = actor;
    }

    /// <summary>That actor's rebuild is complete everywhere: this device holds the table it gave.</summary>
    public void EndRebuild(int actor)
    {
        if (actor != RebuildingActor) return;
        RebuildingActor = 0;
        _heldTable = null;
        if (!HoldsTable) Device.Current.Log.Info(TABLE_BACK_LINE);
        HoldsTable = true;
    }

    /// <summary>Logged when a device that waited for the table has been given it.</summary>
    public const string TABLE_BACK_LINE = "the table is back on this device";

    /// <summary>The rebuilder left before its rebuild was complete: nobody is rebuilding, and the kept table stays to rebuild from.</summary>
    public void RebuildFailed() => RebuildingActor = 0;

    /// <summary>The connection is lost: the table as it stands is kept, the latest this device will have seen of it.</summary>
    public void KeepHeldTable(long generation)
    {
        if (_heldTable == null && HoldsTable) _heldTable = (Current.Duplicate(), generation);
        // A reset on its way when the connection broke is lost with it; what it was for is asked again once back.
        _pendingReload = null;
    }

    /// <summary>This device's reset for its reload has come back from the server: the table is rebuilt from the data.</summary>
    /// <returns>What was asked to run once the rebuild is done, for the caller to run once it has said so.</returns>
    public Action? ApplyPendingReload()
    {
        var pending = _pendingReload;
        _pendingReload = null;
        if (pending is not { } reload) return null;
        reload.Data.Apply();
        return reload.WhenDone;
    }

    /// <summary>This device's reload crossed another player's, which the server put first: theirs stands.</summary>
    public void DropPendingReload()
    {
        var pending = _pendingReload;
        _pendingReload = null;
        if (pending is not { } reload) return;
        Device.Current.Log.Warning("the reload crossed another player's reload; theirs stands");
        reload.WhenDone?.Invoke();
    }
}

using MahjongTable.Engine;
using MahjongTable.Game.Network;
using MahjongTable.Game.Ui;
using MahjongTable.Rooms.Client;

namespace MahjongTable.Game.Persistence;

/// <summary>
/// Chooses whose table every table is rebuilt from when the room has none to give: when the room was made
/// again after its server lost it, and when the device that was rebuilding every table left half way.
/// Every device that holds a whole table offers it with its generation (<see cref="GameController.Generation"/>:
/// every device of a room takes the same reloads and runs the same messages, so the higher has seen more
/// of the game; server times are not compared, since a restarted server starts its clock again). The
/// room's master takes the latest, the lower actor on a tie, once every player in the room has offered or
/// after <see cref="ELECTION_SECONDS"/>, and names it through the server, so every device hears one choice;
/// that device rebuilds every table from the table it kept.
/// </summary>
public sealed class TableRestorer : NetworkedBehaviour
{
    public const int VIEW_ID = 41;
    public const float ELECTION_SECONDS = 3;
    public const string NO_TABLE_KEPT = "Nobody kept the table: Reload, or start a new game";

    /// <summary>The tables offered in this choice, by actor, with their generations.</summary>
    readonly Dictionary<int, long> _offers = new();
    double? _choiceDueAt;
    int _chosenActor;

    public static TableRestorer? One => Device.Current.Single<TableRestorerSingle>().Restorer;

    /// <summary>Offers are being gathered for a choice of the table.</summary>
    public bool IsChoosing => _choiceDueAt != null;

    /// <summary>The device named to rebuild every table from the table it kept, until its rebuild has begun; 0 for none.</summary>
    public int ChosenActor => _chosenActor;

    static TableNetwork Net => TableNetwork.Current;

    public static TableRestorer Build()
    {
        var restorer = new GameObject(nameof(TableRestorer)).AddBehaviour<TableRestorer>();
        Net.RegisterSceneObject(restorer, VIEW_ID);
        return restorer;
    }

    protected override void Awake()
    {
        Device.Single<TableRestorerSingle>().Restorer = this;
        Net.PlayerLeft += OnPlayerLeft;
    }

    protected override void OnDestroy()
    {
        Net.PlayerLeft -= OnPlayerLeft;
        var single = Device.Single<TableRestorerSingle>();
        if (single.Restorer == this) single.Restorer = null;
    }

    protected override void Update()
    {
        if (_choiceDueAt is not { } due) return;
        if (!Net.IsMaster)
        {
            // A master that came back after the offers went out has not heard of the choice: it hears the offer again.
            if (Device.Clock.RealTimeSinceStartup < due + ELECTION_SECONDS) return;
            _choiceDueAt = Device.Clock.RealTimeSinceStartup + ELECTION_SECONDS;
            OfferHeldTable(electionBegins: false);
            return;
        }
        var present = Net.Players.Where(p => p.IsActive).Select(p => p.Actor).ToList();
        if (Device.Clock.RealTimeSinceStartup < due && !EverySeatHasOffered()) return;
        var offered = _offers.Where(offer => present.Contains(offer.Key)).ToList();
        var chosen = offered.Count == 0 ? 0 : offered.OrderByDescending(offer => offer.Value).ThenBy(offer => offer.Key).First().Key;
        _choiceDueAt = null;
        SendToAllViaServer(nameof(RestoreTableFromPlease), chosen);
    }

    /// <summary>Every seated player is in the room and has offered its table: nobody else is to be waited for.</summary>
    bool EverySeatHasOffered()
    {
        var seats = TableSide.One;
        return Enumerable.Range(0, TableSide.NUM_SIDES).Where(side => seats.GetName(side).Length > 0).All(side => _offers.ContainsKey(seats.GetActor(side)));
    }

    /// <summary>
    /// Offers the table this device holds, the one it kept when it let go of its table or the one it plays
    /// on; a device that holds none (it came into the table under way) offers nothing.
    /// </summary>
    public void OfferHeldTable(bool electionBegins)
    {
        if (electionBegins) BeginChoosing();
        var keeper = ReloadManager.One;
        var generation = keeper.HeldTableGeneration ?? (keeper.HoldsTable && GameController.OneOrNull is { } table ? table.Generation : (long?)null);
        if (generation is not { } offered) return;
        SendToAllViaServer(nameof(OfferTablePlease), (int)(offered >> 32), (int)(offered & uint.MaxValue));
    }

    void BeginChoosing()
    {
        if (_choiceDueAt != null) return;
        _offers.Clear();
        _choiceDueAt = Device.Clock.RealTimeSinceStartup + ELECTION_SECONDS;
    }

    /// <summary>A device offers its table; an offer while no choice is under way (a latecomer's) begins one, which every device answers.</summary>
    [TableMessage]
    public void OfferTablePlease(int reloads, int changes)
    {
        var beginsNow = _choiceDueAt == null;
        BeginChoosing();
        _offers[CurrentMessage.SenderActor] = ((long)reloads << 32) + (uint)changes;
        if (beginsNow && CurrentMessage.SenderActor != Net.LocalActor) OfferHeldTable(electionBegins: false);
    }

    /// <summary>The master's choice: that device rebuilds every table from the table it kept; 0 when nobody kept one.</summary>
    [TableMessage]
    public void RestoreTableFromPlease(int actor)
    {
        var sender = CurrentMessage.SenderActor;
        if (Net.InRoom && sender != Net.MasterPlayer?.Actor)
        {
            Device.Log.Warning($"a choice of the table from actor {sender}, who is not the master; ignored");
            return;
        }
        _choiceDueAt = null;
        _offers.Clear();
        _chosenActor = actor;
        if (actor == 0)
        {
            ReconnectHandler.ShowReconnectMessage(NO_TABLE_KEPT);
            return;
        }
        Device.Log.Info($"the table is rebuilt from the table actor {actor} kept");
        if (actor == Net.LocalActor) GameController.OneOrNull?.StartReloadingFromCurrentData(() => _chosenActor = 0);
    }

    /// <summary>The device rebuilding every table, or the one named to, left before it was done: the table is chosen again.</summary>
    void OnPlayerLeft(RoomPlayer player)
    {
        var keeper = ReloadManager.One;
        if (player.Actor == keeper.RebuildingActor)
        {
            keeper.RebuildFailed();
            _chosenActor = 0;
            OfferHeldTable(electionBegins: true);
        }
        else if (player.Actor == _chosenActor)
        {
            _chosenActor = 0;
            OfferHeldTable(electionBegins: true);
        }
    }
}

/// <summary>The table scene's restorer, one per device.</summary>
public sealed class TableRestorerSingle
{
    public TableRestorer? Restorer;
}

using MahjongTable.Engine;
using MahjongTable.Game.Network;

namespace MahjongTable.Game.Scenes;

/// <summary>
/// Deals at the table: a press of the D key (unless it is typed into a field) asks every device to deal,
/// asking first as the game menu's Deal does when a hand is in play; and when
/// asked for at the start, the table's master deals once its wall stands and every player of the room is
/// seated (alone at a quick start, that is at once), and again each new game's wall. It stays across
/// scene loads and deals each wall once.
/// </summary>
public sealed class TableDealer : Behaviour
{
    public const Key DEAL_KEY = Key.D;

    bool _dealWhenSeated;
    /// <summary>The table, and the wall of it by its new games, dealt last.</summary>
    (GameController? Table, int NewGames) _dealt;

    /// <summary>Begins on the current device; with dealWhenSeated the master deals each new table once.</summary>
    public static TableDealer Begin(bool dealWhenSeated)
    {
        var holder = new GameObject(nameof(TableDealer)) { KeepAcrossLoads = true };
        var dealer = holder.AddBehaviour<TableDealer>();
        dealer._dealWhenSeated = dealWhenSeated;
        return dealer;
    }

    protected override void Update()
    {
        if (GameController.OneOrNull is not { } table) return;
        var wall = (table, table.NewGames);
        if (Device.Input.GetKeyDown(DEAL_KEY) && !UiCanvas.IsTyping(Device))
        {
            Ui.ButtonHandler.DealAsking(table);
            _dealt = wall;
        }
        else if (_dealWhenSeated && _dealt != wall && table.IsWallComplete && table.AreAllTilesInWall && Persistence.ReloadManager.One.HoldsTable && IsMasterOfSeatedTable)
        {
            table.autoDealTiles();
            _dealt = wall;
        }
    }

    /// <summary>This device does the table's once-only work, and every active player of the room has a seat.</summary>
    static bool IsMasterOfSeatedTable
    {
        get
        {
            var net = TableNetwork.Current;
            if (net.InRoom && !net.IsMaster) return false;
            return net.Players.Where(player => player.IsActive).All(player => TableSide.One.GetSideOfActor(player.Actor) >= 0);
        }
    }
}

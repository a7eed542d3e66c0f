using MahjongTable.Engine;
using MahjongTable.Game.Persistence;

namespace MahjongTable.Game.Scenes;

/// <summary>
/// Reloads the table: the game menu's Reload and a press of the R key rebuild the table on every device
/// from this device's saved copy, and when asked for at the start, the first table reloads once by itself
/// that many seconds after it opened. A reload that cannot be taken says why on the table screen. It
/// stays across scene loads.
/// </summary>
public sealed class TableReloader : Behaviour
{
    public const Key RELOAD_KEY = Key.R;
    public const string NOT_WHILE_AWAY = "Reload once you are back at the table";

    double? _reloadAfterSeconds;
    GameController? _table;
    double _tableOpenedAt;

    /// <summary>Begins on the current device; with a time, the first table reloads once that long after it opened.</summary>
    public static TableReloader Begin(double? reloadAfterSeconds)
    {
        var holder = new GameObject(nameof(TableReloader)) { KeepAcrossLoads = true };
        var reloader = holder.AddBehaviour<TableReloader>();
        reloader._reloadAfterSeconds = reloadAfterSeconds;
        return reloader;
    }

    protected override void Update()
    {
        if (GameController.OneOrNull is not { } table) return;
        if (table != _table)
        {
            _table = table;
            _tableOpenedAt = Device.Clock.Time;
        }
        if (Device.Input.GetKeyDown(RELOAD_KEY) && !UiCanvas.IsTyping(Device) && !Ui.ButtonHandler.IsMenuOpen)
        {
            ReloadTable();
        }
        else if (_reloadAfterSeconds is { } seconds && Device.Clock.Time - _tableOpenedAt >= seconds)
        {
            _reloadAfterSeconds = null;
            Device.Log.Info("reloading the table as the command line asked");
            ReloadTable();
        }
    }

    /// <summary>Rebuilds the table from the saved copy; a reload that cannot be taken says why in the table screen's reconnection line.</summary>
    public static void ReloadTable()
    {
        // Away from a shared table a rebuild would reach this device only, and just back its saved copy is
        // behind the others': the table is whole again once it has been given back.
        var away = ReconnectHandler.One is { IsWaitingToReconnect: true } || !ReloadManager.One.HoldsTable;
        var problem = away ? NOT_WHILE_AWAY : ReloadManager.One.Reload();
        if (problem == null) return;
        Device.Current.Log.Info(problem);
        if (Ui.ButtonHandler.Info is { } info) info.ReconnectMessage = problem;
    }
}

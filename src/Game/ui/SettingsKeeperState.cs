using MahjongTable.Engine;

namespace MahjongTable.Game.Ui;

/// <summary>What the settings keepers share, one set per device: the one dialog and where it is.</summary>
public sealed class SettingsKeeperState
{
    /// <summary>The one settings dialog.</summary>
    public UiElement? _panel;

    /// <summary>The lobby's keeper, whose object carries the dialog into the table.</summary>
    public SettingsKeeper? _initialOne;

    /// <summary>True at the table.</summary>
    public bool IsInGame;

    /// <summary>The table's button into the settings, while the table shows.</summary>
    public TableSettingsEntry? Entry;
}

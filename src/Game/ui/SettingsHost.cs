using MahjongTable.Engine;
using MahjongTable.Game.Network;
using MahjongTable.Game.Persistence;

namespace MahjongTable.Game.Ui;

/// <summary>
/// Makes the settings dialog's object: its own canvas 1080 units high, the dialog on it (hidden), the
/// settings' networked behaviour under its fixed id, and the hand-made controls below it.
/// </summary>
public static class SettingsHost
{
    /// <summary>Narrow screens shrink the dialog so that its card fits across.</summary>
    const float MINIMUM_WIDTH = 1260;

    /// <summary>Over the lobby and the table, under nothing else.</summary>
    public const int SORT_ORDER = 20;

    public static Settings Create(bool isInGame)
    {
        var host = new GameObject(SettingsDialog.NAME);
        var canvas = NewCanvas(host);
        var settings = host.AddBehaviour<Settings>();
        settings.IsInGame = isInGame;
        TableNetwork.Current.RegisterSceneObject(settings, Settings.VIEW_ID);
        var dialog = new SettingsDialog(canvas.Root, host);
        dialog.Root.SetActive(false);
        dialog.InputChanged += SettingsKeeper.OnInputFieldChanged;
        dialog.BackButton.Clicked += SettingsKeeper.OnSettingsBackButtonClicked;
        settings.Dialog = dialog;
        return settings;
    }

    /// <summary>A canvas of the dialog's reference height on the object.</summary>
    public static UiCanvas NewCanvas(GameObject holder)
    {
        var canvas = holder.AddBehaviour<UiCanvas>();
        canvas.ReferenceHeight = Globals.LOGIN_CANVAS_HEIGHT;
        canvas.MinimumWidth = MINIMUM_WIDTH;
        canvas.SortOrder = SORT_ORDER;
        return canvas;
    }
}

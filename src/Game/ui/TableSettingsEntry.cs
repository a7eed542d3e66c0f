using System.Numerics;
using com.kestrom.vantrelle;
using MahjongTable.Engine;

namespace MahjongTable.Game.Ui;

/// <summary>
/// The table's key into the settings (S; the game menu has the item) and the line where the settings'
/// short notices show for a few seconds.
/// </summary>
public sealed class TableSettingsEntry : Behaviour
{
    public const Key OPEN_KEY = Key.S;
    const float INFO_SECONDS = 3;

    float _infoTimeRemaining;

    public static TableSettingsEntry? One => Device.Current.Single<SettingsKeeperState>().Entry;

    public UiLabel Info { get; private set; } = null!;

    /// <summary>Puts the notice line on the canvas.</summary>
    public void Initialize(UiCanvas canvas)
    {
        Info = canvas.Root.Add(new UiLabel("TableSettingsInfo")
        {
            FontSize = 30, Colour = LobbyStyle.Gold, Horizontal = HorizontalAlignment.Centre, WordWrap = false, Bold = true,
        });
        Info.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(900, 50));
        Info.Pivot = new Vector2(0.5f, 0);
        Info.SetActive(false);
    }

    protected override void Awake() => Device.Single<SettingsKeeperState>().Entry = this;

    protected override void OnDestroy()
    {
        var state = Device.Single<SettingsKeeperState>();
        if (state.Entry == this) state.Entry = null;
    }

    public void ShowInfo(string text)
    {
        Info.Text = text;
        Info.SetActive(true);
        _infoTimeRemaining = INFO_SECONDS;
    }

    protected override void Update()
    {
        if (_infoTimeRemaining > 0)
        {
            _infoTimeRemaining -= Device.Clock.DeltaTime;
            if (_infoTimeRemaining <= 0) Info.SetActive(false);
        }
        if (Device.Input.GetKeyDown(OPEN_KEY) && !AnyFieldFocused()) SettingsKeeper.OpenSettingsDialog();
    }

    /// <summary>The S typed into a text field is a letter, not a command.</summary>
    static bool AnyFieldFocused() => UiCanvas.All(Device.Current).Any(c => c.Focused != null);
}

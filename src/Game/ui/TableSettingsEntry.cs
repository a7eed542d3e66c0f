using System.Numerics;
using com.kestrom.vantrelle;
using MahjongTable.Engine;

namespace MahjongTable.Game.Ui;

/// <summary>
/// The table's way into the settings until the game menu takes it over: a Settings button in the
/// corner and the S key. It also shows the settings' short notices for a few seconds.
/// </summary>
public sealed class TableSettingsEntry : Behaviour
{
    public const Key OPEN_KEY = Key.S;
    const float INFO_SECONDS = 3;

    float _infoTimeRemaining;

    public static TableSettingsEntry? One => Device.Current.Single<SettingsKeeperState>().Entry;

    public UiButton Button { get; private set; } = null!;
    public UiLabel Info { get; private set; } = null!;

    /// <summary>Puts the button and the notice line on the canvas.</summary>
    public void Initialize(UiCanvas canvas)
    {
        Button = canvas.Root.Add(LobbyStyle.Secondary(new UiButton("TableSettingsButton", "Settings")));
        Button.Place(new Vector2(1, 1), new Vector2(-24, -24), new Vector2(190, 64));
        Button.Pivot = new Vector2(1, 1);
        Button.Label.FontSize = 28;
        Button.Clicked += SettingsKeeper.OpenSettingsDialog;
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

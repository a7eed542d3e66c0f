using System.Collections;
using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Network;
using MahjongTable.Game.Persistence;
using MahjongTable.Game.Ui;

namespace com.kestrom.vantrelle;

/// <summary>
/// Drives the lobby for scripted runs through the same fields and buttons a player uses: it types the
/// name, presses create or types a code digit by digit, reports the game code, presses Start when enough
/// players are in, and ends the app after a while. At the table it leaves through the game menu's Exit
/// and comes back through the lobby's button, or starts a new game through the menu, answering the
/// question yes, when asked to. It stays across the change to the table.
/// </summary>
public sealed class LobbyAutomation : Behaviour
{
    public const string GAME_CODE_LINE = "game code ";
    public const string LEFT_LINE = "left the table";
    public const string BACK_LINE = "back at the table";
    public const string NEW_GAME_LINE = "new game started";

    /// <summary>The pause between one click of a menu and the next, as a person's.</summary>
    const float CLICK_PAUSE_SECONDS = 0.3f;

    LobbyAutomationOptions _options = new();
    Action<string> _output = _ => { };
    Action _exit = () => { };
    double _startedAt;
    string? _lastError;

    /// <summary>Starts a scripted run on the current device; output gets "game code NNNN" once a created room exists.</summary>
    public static LobbyAutomation Begin(LobbyAutomationOptions options, Action<string> output, Action exit)
    {
        var holder = new GameObject("LobbyAutomation") { KeepAcrossLoads = true };
        var automation = holder.AddBehaviour<LobbyAutomation>();
        automation._options = options;
        automation._output = output;
        automation._exit = exit;
        return automation;
    }

    protected override void Start()
    {
        _startedAt = Device.Clock.Time;
        StartRoutine(Drive());
        if (_options.LeaveAtSeconds is { } leaveAt) StartRoutine(LeaveAndReturn(leaveAt, _options.ReturnAfterSeconds));
        if (_options.NewGameAtSeconds is { } newGameAt) StartRoutine(StartNewGame(newGameAt));
    }

    /// <summary>Waits until the first table has been open that long; the time it opened.</summary>
    IEnumerator AtTableFor(double seconds)
    {
        yield return Wait.Until(() => GameController.OneOrNull != null && ButtonHandler.one != null);
        var openedAt = Device.Clock.Time;
        yield return Wait.Until(() => Device.Clock.Time - openedAt >= seconds);
    }

    /// <summary>
    /// Opens the game menu and clicks its item at once (the scripted player's pointer, let go meanwhile,
    /// would close the menu), then answers yes to the question a moment later.
    /// </summary>
    IEnumerator ChooseFromGameMenu(Func<TableMenuView, UiButton> item)
    {
        if (ButtonHandler.one is not { } buttons) yield break;
        buttons.View.GameMenuBtn.Click();
        item(buttons.View).Click();
        yield return Wait.Seconds(CLICK_PAUSE_SECONDS);
        if (buttons.Confirmation.IsOpen) buttons.Confirmation.YesBtn.Click();
    }

    IEnumerator LeaveAndReturn(double leaveAt, double? returnAfter)
    {
        yield return AtTableFor(leaveAt);
        yield return ChooseFromGameMenu(view => view.ExitGameBtn);
        yield return Wait.Until(() => LobbyMainPanel.One != null);
        _output(LEFT_LINE);
        if (returnAfter is not { } seconds) yield break;
        var leftAt = Device.Clock.Time;
        yield return Wait.Until(() => Device.Clock.Time - leftAt >= seconds);
        // A dialog left open over the lobby is closed first, as a person would, to reach the button under it.
        yield return Wait.Until(() =>
        {
            if (LobbyMainPanel.One is not { } lobby) return false;
            if (lobby.IsDialogOpen) LobbyMainPanel.BackFromDialog();
            return lobby.View.BackToTableButton.ActiveInHierarchy;
        });
        LobbyMainPanel.One!.View.BackToTableButton.Click();
        yield return Wait.Until(() => GameController.OneOrNull != null && ReloadManager.One.HoldsTable);
        _output(BACK_LINE);
    }

    /// <summary>A new game through the menu; the table's master deals the new wall when it deals (<c>--deal</c>).</summary>
    IEnumerator StartNewGame(double at)
    {
        yield return AtTableFor(at);
        yield return ChooseFromGameMenu(view => view.NewGameBtn);
        _output(NEW_GAME_LINE);
    }

    protected override void Update()
    {
        if (_options.ExitAfterSeconds is { } seconds && Device.Clock.Time - _startedAt >= seconds)
        {
            _options = _options with { ExitAfterSeconds = null };
            _exit();
        }
        if (LobbyMainPanel.One is { } lobby && lobby.LastErrorText is { Length: > 0 } error && error != _lastError)
            Device.Log.Warning($"lobby: {error}");
        _lastError = LobbyMainPanel.One?.LastErrorText;
    }

    IEnumerator Drive()
    {
        yield return Wait.Until(() => LobbyMainPanel.One is { } lobby && lobby.View.PlayerNameInput.ActiveInHierarchy);
        var view = LobbyMainPanel.One!.View;
        if (_options.Name is { } name) view.PlayerNameInput.Text = name;
        if (!_options.Create && _options.Join == null) yield break;
        yield return Wait.Until(() => view.CreateGameButton.ActiveInHierarchy && view.RoomToJoinInput.ActiveInHierarchy);
        if (_options.Create) view.CreateGameButton.Click();
        else
            foreach (var digit in _options.Join!)
            {
                view.RoomToJoinInput.Text += digit;
                yield return Wait.Frame;
            }
        yield return Wait.Until(() => TableNetwork.Current.RoomName != null && view.InsideRoomPanel.ActiveInHierarchy);
        if (_options.Create) _output(GAME_CODE_LINE + TableNetwork.Current.RoomName);
        if (_options.StartWhenPlayers <= 0) yield break;
        yield return Wait.Until(() => !view.InsideRoomPanel.ActiveInHierarchy ||
                                      view.StartGameButton.ActiveInHierarchy && ActivePlayers >= _options.StartWhenPlayers);
        if (view.StartGameButton.ActiveInHierarchy) view.StartGameButton.Click();
    }

    static int ActivePlayers => TableNetwork.Current.Players.Count(p => p.IsActive);
}

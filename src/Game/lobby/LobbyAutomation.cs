using System.Collections;
using MahjongTable.Engine;
using MahjongTable.Game.Network;

namespace com.kestrom.vantrelle;

/// <summary>
/// Drives the lobby for scripted runs through the same fields and buttons a player uses: it types the
/// name, presses create or types a code digit by digit, reports the game code, presses Start when enough
/// players are in, and ends the app after a while. It stays across the change to the table.
/// </summary>
public sealed class LobbyAutomation : Behaviour
{
    public const string GAME_CODE_LINE = "game code ";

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

using System.Globalization;
using com.kestrom.vantrelle;
using MahjongTable.Engine;
using MahjongTable.Game.Network;

namespace MahjongTable.Game.Ui;

/// <summary>
/// The status lines at the bottom of the table screen: version and connection, the figures (frame rate,
/// quality level, master, messages per second) and the reconnection line. They refresh every 3 s, so a
/// temporary message stays at least that long. The version and figures are for a player who asked for
/// the connection details; without them the status line shows only while it has something to say (a
/// temporary message, a lost connection). Here too the rendering quality goes down one level after
/// 20 s that never reached 30 frames per second, and up one after 20 s that never fell to 50.
/// </summary>
public sealed class InfoHandler
{
    public const float REFRESH_SECONDS = 3;
    public const float QUALITY_SECONDS = 20;
    public const int QUALITY_UP_FPS = 50;
    public const int QUALITY_DOWN_FPS = 30;

    readonly UiLabel _textField;
    readonly UiLabel _extraTextField;
    readonly UiLabel _reconnectTextField;
    readonly Screen _screen;
    readonly Func<TableNetwork> _net;
    readonly Func<bool> _showDetails;

    float _lastUpdate = 10;
    float _lastQualityUpdate;
    string? _disconnectionInfo;
    bool _toClearReconnectMessage = true;
    bool _isMaster;
    float _fpsTime;
    int _fpsCount;
    int _minFps = 1000;
    int _maxFps;
    long? _lastDispatched;
    int _dispatchRate;
    int _fps;

    public InfoHandler(UiLabel textField, UiLabel extraTextField, UiLabel reconnectTextField, Screen screen, Func<TableNetwork> net,
        Func<bool> showDetails)
    {
        _showDetails = showDetails;
        _textField = textField;
        _extraTextField = extraTextField;
        _reconnectTextField = reconnectTextField;
        _screen = screen;
        _net = net;
        _reconnectTextField.SetActive(false);
    }

    /// <summary>Shown in the status line until the next refresh, at least 3 s.</summary>
    public string TemporaryMessage
    {
        set
        {
            _textField.Text = value;
            _textField.SetActive(true);
            _lastUpdate = 0;
        }
    }

    /// <summary>Shown in the reconnection line; it stays while the player is not connected.</summary>
    public string ReconnectMessage
    {
        set
        {
            _reconnectTextField.Text = value;
            _reconnectTextField.SetActive(true);
            _toClearReconnectMessage = false;
            _lastUpdate = 0;
        }
    }

    /// <summary>Empties and hides the reconnection line.</summary>
    public void ClearReconnectMessage()
    {
        _reconnectTextField.Text = "";
        _reconnectTextField.SetActive(false);
        _toClearReconnectMessage = false;
        _lastUpdate = 0;
    }

    /// <summary>Why the connection was lost; shown at once and while not connected.</summary>
    public string DisconnectionInfo
    {
        set
        {
            _lastUpdate = 0;
            _disconnectionInfo = value;
            Display();
        }
    }

    public void Update(float deltaSeconds)
    {
        _fpsCount++;
        _fpsTime += deltaSeconds;
        _lastUpdate += deltaSeconds;
        _lastQualityUpdate += deltaSeconds;
        if (_lastUpdate <= REFRESH_SECONDS) return;
        if (_toClearReconnectMessage)
        {
            _reconnectTextField.Text = "";
            _reconnectTextField.SetActive(false);
            _toClearReconnectMessage = false;
        }
        _fps = _fpsTime > 0 ? (int)Math.Round(_fpsCount / _fpsTime) : 0;
        _minFps = Math.Min(_minFps, _fps);
        _maxFps = Math.Max(_maxFps, _fps);
        if (_lastQualityUpdate > QUALITY_SECONDS) JudgeQuality();
        var net = _net();
        var dispatched = net.MessagesDispatched;
        if (_lastDispatched is { } last) _dispatchRate = (int)Math.Round((dispatched - last) / _lastUpdate);
        _lastDispatched = dispatched;
        _lastUpdate = 0;
        if (net.LocalActor > 0)
        {
            _disconnectionInfo = null;
            _isMaster = net.IsMaster;
            _toClearReconnectMessage = true;
        }
        Display();
    }

    void JudgeQuality()
    {
        if (_minFps > QUALITY_UP_FPS) _screen.QualityLevel = Math.Min(_screen.QualityLevel + 1, Screen.MAX_QUALITY_LEVEL);
        else if (_maxFps < QUALITY_DOWN_FPS) _screen.QualityLevel = Math.Max(_screen.QualityLevel - 1, 0);
        _lastQualityUpdate = 0;
        _minFps = 1000;
        _maxFps = 0;
    }

    void Display()
    {
        var status = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", AppVersion.TEXT, _screen.Platform);
        var connected = _net().LocalActor > 0;
        if (!connected) status += " " + (_disconnectionInfo ?? "disconnected");
        _textField.Text = status;
        var details = _showDetails();
        _textField.SetActive(details || !connected);
        _extraTextField.SetActive(details);
        var figures = string.Format(CultureInfo.InvariantCulture, "{0}fps Q{1} ", _fps, _screen.QualityLevel + 1);
        if (_isMaster) figures += "M";
        _extraTextField.Text = figures + _dispatchRate.ToString(CultureInfo.InvariantCulture);
        _fpsTime = 0;
        _fpsCount = 0;
    }
}

using System.Collections;
using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Network;

namespace com.kestrom.vantrelle;

/// <summary>
/// A hidden quick start for testing: holding two fingers, or the mouse button with Shift, for a moment
/// opens a table as "Master Tester" and goes straight to the game.
/// </summary>
public sealed class LobbyLoginPanel : Behaviour
{
    public const float longEnough = 0.3f;
    public const string TESTER_NAME = "Master Tester";

    double startedHolding;
    bool isHolding;
    bool isReady;
    bool connectionOK;
    bool roomOK;
    bool _quickStarting;
    LobbyMainPanel? mainPanel;

    static TableNetwork Net => TableNetwork.Current;

    /// <summary>The panel has its lobby and can open a table.</summary>
    public bool IsReadyForQuickStart => mainPanel != null;

    protected override void OnEnable()
    {
        Net.Connected += OnConnected;
        Net.Joined += OnJoined;
    }

    protected override void OnDisable()
    {
        Net.Connected -= OnConnected;
        Net.Joined -= OnJoined;
    }

    protected override void Start()
    {
        mainPanel = GameObject.GetBehaviour<LobbyMainPanel>() ?? LobbyMainPanel.One;
        isReady = true;
    }

    protected override void Update()
    {
        var input = Device.Input;
        var shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        var gesture = input.TouchCount >= 2 || (input.GetMouseButton(MouseButton.LEFT) && shift);
        if (!isReady && !isHolding)
        {
            if (input.TouchCount <= 1 && !input.GetMouseButton(MouseButton.LEFT)) isReady = true;
        }
        else if (isReady && gesture)
        {
            isHolding = true;
            isReady = false;
            startedHolding = Device.Clock.Time;
        }
        if (!isHolding) return;
        if (!gesture) isHolding = false;
        else if (Device.Clock.Time - startedHolding > longEnough)
        {
            isHolding = false;
            BeginQuickStart();
        }
    }

    /// <summary>Opens a table alone and goes straight to the game, as the hidden gesture does.</summary>
    public void BeginQuickStart() => StartRoutine(QuickStart());

    IEnumerator QuickStart()
    {
        if (_quickStarting || mainPanel == null) yield break;
        _quickStarting = true;
        mainPanel.blockNetworkCallbacks = true;
        if (!Net.IsConnected)
        {
            LobbyMainPanel.SetupNetworkConnection();
            connectionOK = false;
            Net.Nickname = Globals.PlayerNameToSet(TESTER_NAME);
            if (!Net.ConnectToBestRegion()) yield break;
            yield return Wait.Until(() => connectionOK);
        }
        roomOK = false;
        if (!Net.CreateRoom("Room " + Device.Random.Next(1000, 10000), LobbyMainPanel.TableRoomOptions)) yield break;
        yield return Wait.Until(() => roomOK);
        LobbyMainPanel.LoadGame();
    }

    void OnConnected() => connectionOK = true;

    void OnJoined() => roomOK = true;
}

using System.Collections;
using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Network;
using MahjongTable.Rooms.Client;

namespace com.kestrom.vantrelle;

/// <summary>
/// A hidden quick start for testing: holding two fingers, or the mouse button with Shift, for a moment
/// opens a table as "Master Tester" and goes straight to the game.
/// </summary>
public sealed class LobbyLoginPanel : Behaviour
{
    public const float longEnough = 0.3f;
    public const string TESTER_NAME = "Master Tester";
    public const string QUICK_START_FAILED = "The quick start found no table";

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
        if (_quickStarting || mainPanel == null || !mainPanel.HandOverToQuickStart()) yield break;
        _quickStarting = true;
        if (!Net.IsConnected)
        {
            LobbyMainPanel.SetupNetworkConnection();
            connectionOK = false;
            Net.Nickname = Globals.PlayerNameToSet(TESTER_NAME);
            // A connection already under way is waited for all the same.
            Net.ConnectToBestRegion();
            yield return LobbyWait.ForService(() => connectionOK || Net.Client is not { State: ClientState.Connecting });
            if (!Net.IsReady)
            {
                GiveUp();
                yield break;
            }
        }
        roomOK = false;
        if (!Net.CreateRoom("Room " + Device.Random.Next(1000, 10000), Globals.TableRoomOptions))
        {
            GiveUp();
            yield break;
        }
        yield return LobbyWait.ForService(() => roomOK || Net.Client is not { State: ClientState.Joining });
        if (!roomOK)
        {
            GiveUp();
            yield break;
        }
        yield return LobbyMainPanel.LoadGame(whenNoAnswer: GiveUp);
    }

    /// <summary>No table came of it: the lobby is the player's again.</summary>
    void GiveUp() => mainPanel?.TakeBackFromQuickStart(QUICK_START_FAILED);

    void OnConnected() => connectionOK = true;

    void OnJoined() => roomOK = true;
}

using System.Collections;
using System.Globalization;
using MahjongTable.Engine;
using MahjongTable.Game.Network;

namespace MahjongTable.Game.Scenes;

/// <summary>
/// Opens a table without the lobby: connects, opens a room of its own, loads the table scene and, when
/// asked, deals once the wall stands. For trying the table alone and for pictures of it.
/// </summary>
public sealed class QuickStart : Behaviour
{
    public const string PLAYER_NAME = "Quick Starter";

    bool _deal;
    bool _allTiles;
    bool _disconnected;

    /// <summary>Begins on the current device, whose table network already has its room client.</summary>
    /// <param name="allTiles">Play with every optional group of tiles: the largest set there is.</param>
    public static QuickStart Begin(bool deal, bool allTiles = false)
    {
        var holder = new GameObject(nameof(QuickStart)) { KeepAcrossLoads = true };
        var quickStart = holder.AddBehaviour<QuickStart>();
        quickStart._deal = deal;
        quickStart._allTiles = allTiles;
        return quickStart;
    }

    static void UseEveryTile()
    {
        Globals.NumSuitsCode = 3;
        Globals.dragonWindsToggle = true;
        Globals.flowerSeasonsToggle = true;
        Globals.animalsToggle = true;
        Globals.jokersToggle = true;
        Globals.FeiToggle = true;
        Globals.ClownsToggle = true;
        Globals.VietnameseToggle = true;
    }

    protected override void Start() => StartRoutine(Run());

    IEnumerator Run()
    {
        var net = TableNetwork.Current;
        net.AutomaticallySyncScene = true;
        net.Nickname = Globals.PlayerNameToSet(PLAYER_NAME);
        net.Disconnected += _ => _disconnected = true;
        if (!net.IsReady && !net.ConnectToBestRegion())
        {
            Device.Log.Error("quick start: no room service to connect to");
            yield break;
        }
        yield return Wait.Until(() => net.IsReady || _disconnected);
        var room = "Room " + Device.Random.Next(1000, 10000).ToString(CultureInfo.InvariantCulture);
        if (_disconnected || !net.CreateRoom(room, com.kestrom.vantrelle.LobbyMainPanel.TableRoomOptions))
        {
            Device.Log.Error("quick start: the room service cannot be reached");
            yield break;
        }
        yield return Wait.Until(() => net.InRoom || _disconnected);
        if (_disconnected) yield break;
        if (_allTiles) UseEveryTile();
        net.LoadLevel(GameScene.NAME);
        if (!_deal) yield break;
        yield return Wait.Until(() => GameController.OneOrNull is { } table && table.IsWallComplete);
        GameController.one.autoDealTiles();
    }
}

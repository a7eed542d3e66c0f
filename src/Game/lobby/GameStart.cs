using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Network;

namespace com.kestrom.vantrelle;

/// <summary>The lobby's networked object: the master's Start tells every device of the room to get ready for the table.</summary>
public sealed class GameStart : NetworkedBehaviour
{
    /// <summary>The fixed id of this object in the lobby scene, the same on every device.</summary>
    public const int VIEW_ID = 2;

    public static GameStart? One => Device.Current.Single<LobbyStatics>().GameStart;

    protected override void Awake() => Device.Single<LobbyStatics>().GameStart = this;

    protected override void OnDestroy()
    {
        var statics = Device.Single<LobbyStatics>();
        if (statics.GameStart == this) statics.GameStart = null;
    }

    /// <summary>Tells every device to get ready, with the app versions of the players in the room as this device knows them.</summary>
    public void GetReadyToLoadGame() => SendToAll(nameof(GetReadyToLoadGamePlease), Globals.RoomPlayerVersions());

    /// <summary>
    /// Lowers the features to what the oldest app in the room handles, then lets the dialog keepers
    /// prepare. The versions come with the message, so every device decides from the same list.
    /// </summary>
    [TableMessage]
    public void GetReadyToLoadGamePlease(int[]? playerVersions)
    {
        if (playerVersions == null)
        {
            Device.Log.Warning("get-ready message without the players' versions: the features stay as they are for the newest apps");
            playerVersions = [];
        }
        Globals.CheckCompatibility(playerVersions);
        Device.Single<LobbyStatics>().RaiseGettingReadyToLoad();
    }
}

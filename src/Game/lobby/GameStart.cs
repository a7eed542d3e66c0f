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

    public void GetReadyToLoadGame() => SendToAll(nameof(GetReadyToLoadGamePlease));

    /// <summary>Lowers the features to what the oldest app in the room handles, then lets the dialog keepers prepare.</summary>
    [TableMessage]
    public void GetReadyToLoadGamePlease()
    {
        Globals.CheckCompatibility();
        Device.Single<LobbyStatics>().RaiseGettingReadyToLoad();
    }
}

using com.kestrom.vantrelle;
using MahjongTable.Engine;

namespace MahjongTable.Game.Scenes;

/// <summary>The scenes of the app: it opens in the lobby, whose Start takes every device of the room to the table.</summary>
public static class AppScenes
{
    public const string FIRST = LobbyScene.NAME;

    /// <summary>Registers every scene a device of the app can load, so the master's scene change reaches all of them.</summary>
    public static void RegisterAll(Device device)
    {
        LobbyScene.Register(device);
        GameScene.Register(device);
    }
}

using System.Numerics;
using com.kestrom.vantrelle;
using MahjongTable.Engine;

namespace MahjongTable.Game.Scenes;

/// <summary>The scenes of the app: it opens in the lobby, whose Start takes every device of the room to the table.</summary>
public static class AppScenes
{
    public const string FIRST = LobbyScene.NAME;

    /// <summary>
    /// All that the first scene's first frames show: the lobby's felt, while its splash holds the panels
    /// back. A window shows it before the scene is built, so the lobby opens without a change of colour.
    /// </summary>
    public static readonly Vector4 FirstBackground = LobbyStyle.Background;

    /// <summary>Registers every scene a device of the app can load, so the master's scene change reaches all of them.</summary>
    public static void RegisterAll(Device device)
    {
        LobbyScene.Register(device);
        GameScene.Register(device);
    }
}

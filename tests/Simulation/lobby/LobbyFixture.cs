using System.Numerics;
using System.Runtime.CompilerServices;
using com.kestrom.vantrelle;
using MahjongTable.Engine;
using MahjongTable.Game.Network;
using MahjongTable.Rooms.InMemory;
using MahjongTable.Simulation.Harness;

namespace MahjongTable.Simulation.lobby;

/// <summary>
/// Devices in the lobby scene over one in-memory room service, with a plain stand-in for the table
/// scene. The helpers act as a player would: they click fields and buttons where they are drawn and type.
/// </summary>
sealed class LobbyFixture
{
    public const string GAME_SCENE = LobbyMainPanel.GameStartScene;

    public LobbyFixture(int devices, int seed = 7)
    {
        UseInterfaceFonts();
        Network = new InMemoryNetwork(seed);
        Sim = new Harness.Simulation(devices, seed);
        Sim.AfterEachFrame(now => Network.Pump(TimeSpan.FromSeconds(now)));
        foreach (var device in Sim.Devices)
            device.Run(() =>
            {
                TableNetwork.Current.Client = Network.CreateClient();
                LobbyScene.Register(device.Device);
                device.Device.Scenes.Register(GAME_SCENE, () => new GameObject("Table"));
                device.Device.Scenes.Load(LobbyScene.NAME);
            });
        Sim.Until(() => Enumerable.Range(0, devices).All(i => Sim[i].Run(() => LobbyMainPanel.One)?.View.PlayerNameInput.ActiveInHierarchy == true),
            120, "the lobbies to show");
    }

    public Harness.Simulation Sim { get; }
    public InMemoryNetwork Network { get; }

    public LobbyMainPanel Lobby(int device) => Sim[device].Run(() => LobbyMainPanel.One) ?? throw new InvalidOperationException("no lobby");

    public LobbyView View(int device) => Lobby(device).View;

    public TableNetwork Net(int device) => Sim[device].Run(() => TableNetwork.Current);

    public string ErrorLine(int device) => Sim[device].Run(() => Lobby(device).LastErrorText);

    public string? Scene(int device) => Sim[device].Device.Scenes.ActiveScene;

    public void Click(int device, UiElement element)
    {
        Assert.True(element.ActiveInHierarchy, $"{element.Name} is not shown on device {device}");
        ClickAt(device, ScreenPoint(element));
    }

    /// <summary>Presses and releases the mouse at a point of the screen, whatever is drawn there now.</summary>
    public void ClickAt(int device, Vector2 point)
    {
        Sim[device].Mouse(point, leftDown: true);
        Sim.Frame();
        Sim[device].Mouse(point, leftDown: false);
        Sim.Frame();
    }

    /// <summary>Clicks into the field and types the text, one character a frame.</summary>
    public void Type(int device, UiTextField field, string text)
    {
        Click(device, field);
        foreach (var c in text)
        {
            Sim[device].Input.Type(c.ToString());
            Sim.Frame();
        }
    }

    public void EnterName(int device, string name)
    {
        Type(device, View(device).PlayerNameInput, name);
        Sim.Until(() => View(device).CreateGameButton.ActiveInHierarchy, 120, "the create button");
    }

    /// <summary>Names the player, types the code and waits until the device sits at that table.</summary>
    public void JoinTable(int device, string name, string code)
    {
        EnterName(device, name);
        Type(device, View(device).RoomToJoinInput, code);
        Until(() => Net(device).RoomName == code, $"{name} at the table");
    }

    /// <summary>Opens a table on the device and gives its game code.</summary>
    public string OpenTable(int device)
    {
        Click(device, View(device).CreateGameButton);
        Sim.Until(() => Net(device).RoomName != null && View(device).InsideRoomPanel.ActiveInHierarchy, 600, "the new table");
        return Net(device).RoomName!;
    }

    public void Until(Func<bool> condition, string what, int maxFrames = 600) => Sim.Until(condition, maxFrames, what);

    static void UseInterfaceFonts([CallerFilePath] string here = "")
    {
        for (var folder = new DirectoryInfo(Path.GetDirectoryName(here)!); folder != null; folder = folder.Parent)
        {
            var fonts = Path.Combine(folder.FullName, "assets", "fonts");
            if (!File.Exists(Path.Combine(fonts, UiFonts.REGULAR_FILE))) continue;
            UiFonts.Folder = fonts;
            return;
        }
    }

    public Vector2 ScreenPoint(UiElement element) => element.Rect.Centre * element.Canvas!.Scale;
}

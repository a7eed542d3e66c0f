using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game.Accessories;
using MahjongTable.Game.Network;
using MahjongTable.Game.Persistence;
using MahjongTable.Game.Ui;

namespace MahjongTable.Game.Scenes;

/// <summary>The table scene: the table itself, the side cameras and lights, and the table controller.</summary>
public static class GameScene
{
    public const string NAME = "Mahjong-GameScene";

    /// <summary>The fixed network id of the table controller, the same on every device.</summary>
    public const int CONTROLLER_VIEW_ID = 1;

    // Frames the whole table from where the side cameras stand before they are fitted to the screen.
    const float START_FIELD_OF_VIEW = 34;

    const float TABLE_SIZE = 0.8f;
    const float TABLE_THICKNESS = 0.02f;

    public static void Register(Device device) => device.Scenes.Register(NAME, Build);

    static void Build()
    {
        TileTemplates.Register(TableNetwork.Current.Templates);
        BuildTable();
        var plates = AccessoryObjects.Build(TableNetwork.Current);
        for (var side = 0; side < 4; side++)
        {
            var camera = new GameObject("Camera" + side) { Tag = "Camera" + side };
            var lens = camera.AddBehaviour<Camera>();
            lens.FieldOfView = START_FIELD_OF_VIEW;
            lens.NearClipPlane = 0.05f;
            lens.FarClipPlane = 10;
            lens.Enabled = false;
        }
        var lights = new Light[4];
        for (var side = 0; side < 4; side++)
        {
            var light = new GameObject("Light" + side);
            lights[side] = light.AddBehaviour<Light>();
            lights[side].Enabled = false;
        }
        var controller = new GameObject("GameController");
        var table = controller.AddBehaviour<GameController>();
        table.AllLights = lights;
        var snapshot = ReloadManager.One;
        snapshot.Parts.Table = table;
        snapshot.Parts.Dice = new DiceSnapshot();
        snapshot.Parts.Repeat = new RepeatCounters();
        table.Snapshot = snapshot;
        TableNetwork.Current.RegisterSceneObject(table, CONTROLLER_VIEW_ID);
        var buttons = ButtonHandler.Build();
        // Before the reconnection handler: when a player leaves, a rebuild it left half way is taken over first.
        TableRestorer.Build();
        ReconnectHandler.Build(buttons.View.PlayerReconnectBanner);
        buttons.Reload = TableReloader.ReloadTable;
        buttons.OpenSettings = SettingsKeeper.OpenSettingsDialog;
        var chat = TableInterface.Build(table);
        // The chat's stacks go with their players when two swap seats.
        plates.SidesSwapped += chat.SwapSides;
        TableMarkers.Build(table);
        HelpKeeper.CreateInGame();
        buttons.OpenHelp = HelpKeeper.OpenHelpDialog;
        BuildSettingsAnchor();
    }

    /// <summary>The table's way into the settings, and where the settings dialog hangs at the table.</summary>
    static void BuildSettingsAnchor()
    {
        var anchor = new GameObject("SettingsAnchor");
        var canvas = SettingsHost.NewCanvas(anchor);
        anchor.AddBehaviour<TableSettingsEntry>().Initialize(canvas);
        var keeper = anchor.AddBehaviour<SettingsKeeper>();
        keeper.GameSceneAnchor = canvas.Root;
        keeper.Initialize();
    }

    /// <summary>The felt square; its top is the table surface at height 0.</summary>
    static void BuildTable()
    {
        var table = new GameObject("Table") { Tag = "Table" };
        table.Transform.Position = new Vector3(0, -TABLE_THICKNESS / 2, 0);
        var renderable = table.AddBehaviour<Renderable>();
        renderable.Mesh = MeshKind.Table;
        renderable.Size = new Vector3(TABLE_SIZE, TABLE_THICKNESS, TABLE_SIZE);
        table.AddBehaviour<BoxCollider>().Size = renderable.Size;
    }
}

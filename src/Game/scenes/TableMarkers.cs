using MahjongTable.Engine;
using MahjongTable.Game.Accessories;
using MahjongTable.Game.Network;
using MahjongTable.Game.Tiles;
using MahjongTable.Game.Ui;

namespace MahjongTable.Game.Scenes;

/// <summary>
/// What the table scene holds for the markers and for touch: the flag template, the pointers' relay,
/// the area outlines, a turn indicator per side, the mark of the wall's live end, the touch shifter,
/// the screen adjuster and the main camera with its pinch and pan.
/// </summary>
public static class TableMarkers
{
    public static void Build(GameController table)
    {
        TableNetwork.Current.Templates.Register(FlagController.TEMPLATE, FlagController.Build);
        var relay = new GameObject(nameof(PointerNetworking)).AddBehaviour<PointerNetworking>();
        TableNetwork.Current.RegisterSceneObject(relay, PointerNetworking.VIEW_ID);
        AreaHighlighter.Create();
        table.TurnIndicators = Enumerable.Range(0, TableSide.NUM_SIDES).Select(TurnIndicator.Create).ToArray<GameObject?>();
        LiveEndMarker.Create();
        var touch = new GameObject("TouchControls");
        touch.AddBehaviour<TouchShifter>();
        touch.AddBehaviour<ScreenAdjuster>();
        // The scene's main camera, a view from above that the table keeps off, carries the pinch and pan.
        var main = new GameObject("MainCamera") { Tag = "MainCamera" };
        main.AddBehaviour<Camera>().Enabled = false;
        main.AddBehaviour<TouchToZoom>();
    }
}

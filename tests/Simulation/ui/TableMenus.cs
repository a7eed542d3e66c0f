using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game.Ui;
using MahjongTable.Simulation.Harness;

namespace MahjongTable.Simulation.Ui;

/// <summary>Clicks on a device's table menus as a player would: the pointer over the button, pressed for a frame and let go.</summary>
static class TableMenus
{
    public static TableMenuView View(SimulatedDevice device) => device.Run(() => ButtonHandler.one!.View);

    public static void Click(Harness.Simulation sim, SimulatedDevice device, Func<TableMenuView, UiButton> button)
    {
        var point = device.Run(() =>
        {
            var target = button(ButtonHandler.one!.View);
            return target.Rect.Centre * target.Canvas!.Scale;
        });
        Click(sim, device, point);
    }

    public static void Click(Harness.Simulation sim, SimulatedDevice device, Vector2 screenPoint)
    {
        device.Mouse(screenPoint, leftDown: true);
        sim.Frame();
        device.Mouse(screenPoint, leftDown: false);
        sim.Frame();
    }

    public static bool IsOpen(SimulatedDevice device) => device.Run(() => ButtonHandler.IsMenuOpen);

    /// <summary>Answers the question that the table screen asks before a destructive action.</summary>
    public static void ClickAnswer(Harness.Simulation sim, SimulatedDevice device, bool yes)
    {
        var point = device.Run(() =>
        {
            var dialog = ButtonHandler.one!.Confirmation;
            var target = yes ? dialog.YesBtn : dialog.NoBtn;
            return target.Rect.Centre * target.Canvas!.Scale;
        });
        Click(sim, device, point);
    }
}

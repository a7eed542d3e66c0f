using System.Numerics;
using MahjongTable.Engine;

namespace MahjongTable.Desktop.Ui;

/// <summary>
/// The texts lying on the table, drawn over the scene where the camera sees them and as large as the
/// camera sees them, with the interface's fonts.
/// </summary>
static class TableTextOverlay
{
    /// <summary>Room on each side of a text's centre for its one line.</summary>
    const float BOX_HALF_WIDTH = 400;

    public static UiDrawList Build(Device device, Camera camera)
    {
        using var scope = device.Enter();
        var list = new UiDrawList();
        var halfHeight = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        foreach (var text in device.Objects.BehavioursOfType<TableText>())
        {
            if (!text.IsRunning || !camera.Draws(text.GameObject.Layer) || text.Text.Length == 0) continue;
            var screen = camera.WorldToScreenPoint(text.Transform.Position);
            if (!(screen.Z > camera.NearClipPlane) || !float.IsFinite(screen.X) || !float.IsFinite(screen.Y)) continue;
            var pixelsPerUnit = device.Screen.Height / (2 * screen.Z * halfHeight);
            var size = text.FontSize * text.Transform.LossyScale * pixelsPerUnit;
            if (size < 1) continue;
            var layout = RichTextLayout.Layout(text.Text, new TextLayoutSettings
            {
                Box = new UiRect(screen.X - BOX_HALF_WIDTH, screen.Y - size, 2 * BOX_HALF_WIDTH, 2 * size),
                FontSize = size, Horizontal = HorizontalAlignment.Centre, Vertical = VerticalAlignment.Middle,
            });
            list.Text(layout);
        }
        return list;
    }
}

/*
 * Builds three labels in front of one camera on a device without a window, turns them into draw
 * commands, and compares the single remaining text with the camera's own projection.
 */
using System.Numerics;
using MahjongTable.Desktop.Ui;
using MahjongTable.Engine;
using Camera = MahjongTable.Engine.Camera;

namespace MahjongTable.Desktop.Tests;

/// <summary>Texts lying on the table are drawn where the camera sees them, as large as it sees them, and only those it sees.</summary>
public class TableTextOverlayTests
{
    [Fact]
    public void A_table_text_is_drawn_centred_on_its_place_at_its_seen_size_and_hidden_ones_are_left_out()
    {
        var device = new Device(new DeviceOptions { Screen = new Screen { Width = 1000, Height = 600 } });
        using var scope = device.Enter();
        var eye = new GameObject("Eye");
        eye.Transform.Position = new Vector3(0, 1, -1.06f);
        eye.Transform.EulerAngles = new Vector3(45, 0, 0);
        var camera = eye.AddBehaviour<Camera>();
        camera.FieldOfView = 30;
        // Clears bit 10 only, so the camera sees each layer but 10. The label "Culled" lies in
        // front of the eye and is dropped for its layer alone.
        camera.CullingMask = ~(1 << 10);

        var place = new Vector3(0.1f, 0.01f, 0.05f);
        Text("Seen", place, "<#00f8f8><b>12", layer: 0);
        Text("Behind", new Vector3(0, 1, -2), "<b>7", layer: 0);
        Text("Culled", Vector3.Zero, "<b>9", layer: 10);

        var texts = TableTextOverlay.Build(device, camera).Commands.OfType<UiDrawText>().ToList();

        var text = Assert.Single(texts);
        Assert.Equal("12", text.Text);
        Assert.Equal(new Vector4(0, 0xf8 / 255f, 0xf8 / 255f, 1), text.Colour);
        var seen = camera.WorldToScreenPoint(place);
        // Half the field of view in radians is angle * pi / 360, here 15 degrees. At a depth of
        // about 1.485 the 600 pixels span 0.796 units, so one unit is about 754 pixels and the
        // text about 8.7 pixels high.
        var pixelsPerUnit = device.Screen.Height / (2 * seen.Z * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));
        Assert.Equal(2.8f * 0.00414f * pixelsPerUnit, text.Size, 3);
        var left = text.Glyphs[0].Origin.X;
        Assert.True(left < seen.X && seen.X - left < text.Size * 1.5f, "the text is centred on its place");
    }

    static void Text(string name, Vector3 position, string text, int layer)
    {
        // A GameObject joins the device that is current, so call this inside the entered scope.
        var label = new GameObject(name) { Layer = layer };
        label.Transform.Position = position;
        label.Transform.LocalScale = 0.00414f;
        label.AddBehaviour<TableText>().Text = text;
    }
}

using System.Numerics;

namespace MahjongTable.Engine;

/// <summary>
/// Rich text lying in the object's local x–y plane (x to the right, y up the lines), centred on the
/// object, one em tall in world units as given. Laid out with the interface fonts, so the words measure
/// alike headless and in the window; the renderer draws it at the pixel size it takes on the screen.
/// </summary>
public sealed class TableText : Behaviour
{
    TextLayout? _layout;
    string _layoutText = "";
    Vector4 _layoutColour;

    public string Text { get; set; } = "";

    /// <summary>The colour of text that no tag colours.</summary>
    public Vector4 Colour { get; set; } = UiColours.White;

    /// <summary>World units per em.</summary>
    public float EmSize { get; set; } = 0.02f;

    /// <summary>The text laid out in ems, centred on the origin.</summary>
    public TextLayout Layout
    {
        get
        {
            if (_layout != null && _layoutText == Text && _layoutColour == Colour) return _layout;
            _layout = RichTextLayout.Layout(Text, new TextLayoutSettings
            {
                Box = new UiRect(-0.5f, -0.5f, 1, 1), FontSize = 1, Colour = Colour,
                Horizontal = HorizontalAlignment.Centre, Vertical = VerticalAlignment.Middle,
            });
            _layoutText = Text;
            _layoutColour = Colour;
            return _layout;
        }
    }

    /// <summary>A point of the layout (in ems) as a point of the world.</summary>
    public Vector3 ToWorld(Vector2 ems) => Transform.TransformPoint(new Vector3(ems * EmSize, 0));

    /// <summary>A point of the world as a point of the layout, in ems.</summary>
    public Vector2 ToLayout(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        return new Vector2(local.X, local.Y) / EmSize;
    }
}

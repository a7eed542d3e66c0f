using System.Numerics;

namespace MahjongTable.Engine;

/// <summary>A coloured rectangle, optionally rounded and outlined, that holds other elements and takes the presses on it.</summary>
public class UiPanel : UiElement
{
    public UiPanel(string name = "Panel") : base(name) => RaycastTarget = true;

    public Vector4 Colour { get; set; } = UiColours.Rgb(30, 30, 30, 0.85f);
    public float CornerRadius { get; set; }
    public float BorderWidth { get; set; }
    public Vector4 BorderColour { get; set; }

    protected internal override void Draw(UiDrawList list) => list.Rect(Rect, Colour, CornerRadius, BorderWidth, BorderColour);
}

/*
 * Draws a button and turns a pointer release or a call to Click into the Clicked event. PointerUp
 * goes through Click, so both ways meet the same conditions. Draw picks the background from the
 * current state and dims the caption, which lives in the child Label.
 */
using System.Numerics;

namespace MahjongTable.Engine;

/// <summary>A rounded button with a caption; a press released over it raises <see cref="Clicked"/>.</summary>
public sealed class UiButton : UiElement
{
    public UiButton(string name = "Button", string caption = "") : base(name)
    {
        RaycastTarget = true;
        Label = Add(new UiLabel(name + "Label")
        {
            Text = caption, Horizontal = HorizontalAlignment.Centre, Vertical = VerticalAlignment.Middle, Bold = true, FontSize = 34,
        });
        Label.Stretch(8, 4, 8, 4);
    }

    public UiLabel Label { get; }

    public string Caption
    {
        get => Label.Text;
        set => Label.Text = value;
    }

    public bool Interactable { get; set; } = true;

    public Vector4 Colour { get; set; } = UiColours.Rgb(46, 125, 90);
    public Vector4 HoverColour { get; set; } = UiColours.Rgb(58, 150, 108);
    public Vector4 PressedColour { get; set; } = UiColours.Rgb(34, 96, 68);
    public Vector4 DisabledColour { get; set; } = UiColours.Rgb(90, 90, 90);
    public float CornerRadius { get; set; } = 14;

    public event Action? Clicked;

    public override bool IsInteractive => Interactable;

    /// <summary>Acts as a click would, for keys that stand for the button.</summary>
    public void Click()
    {
        // A disabled button, or one that is not active in the hierarchy, ignores the click
        // silently.
        if (Interactable && ActiveInHierarchy) Clicked?.Invoke();
    }

    protected internal override void Draw(UiDrawList list)
    {
        // Disabled wins over pressed, and pressed over hovered.
        var colour = !Interactable ? DisabledColour : IsPressed ? PressedColour : IsHovered ? HoverColour : Colour;
        list.Rect(Rect, colour, CornerRadius);
        // Set anew at each draw, so an Alpha given to the label from outside does not last.
        Label.Alpha = Interactable ? 1 : 0.6f;
    }

    protected internal override void PointerUp(Vector2 point, bool inside)
    {
        if (inside) Click();
    }
}

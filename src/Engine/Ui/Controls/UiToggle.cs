/*
 * Flips an on/off state when the pointer is released inside the control, and paints it as a square
 * box at the left with a smaller filled square when on. A click goes through the IsOn setter, just
 * as code that assigns it does, so listeners hear of both.
 */
using System.Numerics;

namespace MahjongTable.Engine;

/// <summary>A check box with a caption; a click flips it and raises <see cref="ValueChanged"/>.</summary>
public sealed class UiToggle : UiElement
{
    bool _isOn;

    public UiToggle(string name = "Toggle", string caption = "") : base(name)
    {
        RaycastTarget = true;
        Label = Add(new UiLabel(name + "Label") { Text = caption, FontSize = 32, WordWrap = false });
        Label.AnchorMin = Vector2.Zero;
        Label.AnchorMax = Vector2.One;
        Label.Pivot = new Vector2(0, 0.5f);
        Label.SizeDelta = new Vector2(-BOX_ROOM, 0);
        Label.AnchoredPosition = new Vector2(BOX_ROOM, 0);
    }

    /// <summary>
    /// The box starts 4 units in and is at most 40 wide, so it ends by 44 and leaves 12 units
    /// before the caption.
    /// </summary>
    const float BOX_ROOM = 56;

    public UiLabel Label { get; }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            // Assigning the current value raises nothing, so a handler that writes the same value
            // back cannot loop.
            if (_isOn == value) return;
            _isOn = value;
            ValueChanged?.Invoke(value);
        }
    }

    public bool Interactable { get; set; } = true;
    public Vector4 BoxColour { get; set; } = UiColours.Rgb(245, 245, 240);
    public Vector4 CheckColour { get; set; } = UiColours.Rgb(46, 125, 90);

    public event Action<bool>? ValueChanged;

    public override bool IsInteractive => Interactable;

    protected internal override void Draw(UiDrawList list)
    {
        var rect = Rect;
        var side = Math.Min(rect.Height, 40);
        var box = new UiRect(rect.X + 4, rect.Centre.Y - side / 2, side, side);
        list.Rect(box, Interactable ? BoxColour : UiColours.WithAlpha(BoxColour, 0.5f), 8, IsHovered ? 3 : 0, CheckColour);
        if (_isOn) list.Rect(box.Inset(side * 0.22f), CheckColour, 4);
    }

    protected internal override void PointerUp(Vector2 point, bool inside)
    {
        if (inside && Interactable) IsOn = !IsOn;
    }
}

/*
 * Supplies the palette and measures that LobbyView and PlayerListEntry read while building their
 * elements. The two helpers restyle a control they are given and hand back the same object, so a
 * call can sit inside Add.
 */
using System.Numerics;
using MahjongTable.Engine;

namespace com.kestrom.vantrelle;

/// <summary>The lobby's colours and sizes, in one place so every panel looks of a piece.</summary>
static class LobbyStyle
{
    public static readonly Vector4 Background = UiColours.Rgb(14, 52, 36);
    public static readonly Vector4 Card = UiColours.Rgb(8, 30, 21, 0.82f);
    public static readonly Vector4 CardBorder = UiColours.Rgb(196, 160, 72, 0.55f);
    public static readonly Vector4 Gold = UiColours.Rgb(236, 196, 92);
    public static readonly Vector4 Text = UiColours.Rgb(240, 236, 222);
    public static readonly Vector4 MutedText = UiColours.Rgb(168, 186, 170);
    public static readonly Vector4 Error = UiColours.Rgb(255, 132, 92);
    /// <summary>
    /// White at 7% opacity, so a row only slightly lightens the card behind it.
    /// </summary>
    public static readonly Vector4 RowColour = UiColours.Rgb(255, 255, 255, 0.07f);
    public static readonly Vector4 Ready = UiColours.Rgb(96, 214, 132);
    public static readonly Vector4 SecondaryButton = UiColours.Rgb(70, 78, 74);
    public static readonly Vector4 SecondaryHover = UiColours.Rgb(90, 100, 95);
    public static readonly Vector4 SecondaryPressed = UiColours.Rgb(54, 60, 57);

    public const float CONTROL_WIDTH = 520;
    public const float FIELD_HEIGHT = 84;
    public const float BUTTON_HEIGHT = 88;
    /// <summary>
    /// LobbyView multiplies this by MAX_PLAYERS for the list's height, so a change also shifts the
    /// buttons below and resizes the room panel.
    /// </summary>
    public const float ROW_HEIGHT = 78;

    public static UiButton Secondary(UiButton button)
    {
        button.Colour = SecondaryButton;
        button.HoverColour = SecondaryHover;
        button.PressedColour = SecondaryPressed;
        return button;
    }

    /// <summary>
    /// Content type and character limit are left alone; the caller sets them where a field needs
    /// them, as the digits-only code field does.
    /// </summary>
    public static UiTextField Field(UiTextField field, string placeholder)
    {
        field.Placeholder = placeholder;
        field.FontSize = 42;
        field.Horizontal = HorizontalAlignment.Centre;
        field.CornerRadius = 16;
        return field;
    }
}

/*
 * Gives the table's menus and status lines one look: TableMenuView computes its layout from these
 * sizes and gets its buttons from the factory, then recolours the menu items and places them all.
 */
using System.Numerics;
using MahjongTable.Engine;

namespace MahjongTable.Game.Ui;

/// <summary>The colours and sizes of the table screen's menus and status lines.</summary>
static class TableMenuStyle
{
    public static readonly Vector4 MenuButton = UiColours.Rgb(8, 30, 21, 0.86f);
    /// <summary>
    /// The tint of MenuButton without its 0.86 alpha, as items open over other buttons.
    /// </summary>
    public static readonly Vector4 MenuItem = UiColours.Rgb(8, 30, 21);
    public static readonly Vector4 MenuCard = UiColours.Rgb(4, 16, 11);
    public static readonly Vector4 MenuHover = UiColours.Rgb(46, 125, 90);
    public static readonly Vector4 MenuPressed = UiColours.Rgb(34, 96, 68);
    public static readonly Vector4 Disabled = UiColours.Rgb(70, 78, 74, 0.9f);
    public static readonly Vector4 StatusText = UiColours.Rgb(240, 236, 222, 0.6f);
    public static readonly Vector4 Gold = UiColours.Rgb(236, 196, 92);

    public const float MENU_BUTTON_WIDTH = 150;
    public const float ITEM_WIDTH = 240;
    public const float BUTTON_HEIGHT = 64;
    /// <summary>
    /// Stacked items step by 64 + 8 = 72, so six items' card is 6 * 72 - 8 + 2 * 10 = 444 high.
    /// </summary>
    public const float GAP = 8;
    public const float CARD_PADDING = 10;
    public const float MARGIN = 16;
    public const float FONT_SIZE = 28;
    public const float STATUS_FONT_SIZE = 16;
    public const float STATUS_LINE_HEIGHT = 21;

    public static UiButton Button(string name, string caption, float width)
    {
        var button = new UiButton(name, caption)
        {
            Colour = MenuButton, HoverColour = MenuHover, PressedColour = MenuPressed, DisabledColour = Disabled, CornerRadius = 10,
        };
        button.Label.FontSize = FONT_SIZE;
        // TableMenuView passes this size back into Place, so it must be set before then.
        button.SizeDelta = new Vector2(width, BUTTON_HEIGHT);
        return button;
    }
}

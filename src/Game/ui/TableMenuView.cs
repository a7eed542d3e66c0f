using System.Numerics;
using MahjongTable.Engine;

namespace MahjongTable.Game.Ui;

/// <summary>
/// The table screen's own interface: the game menu at the top right with its column of items below it,
/// the hand menu at the bottom right with its items above it, the three status lines at the bottom left
/// and the reconnection banner, which is placed by the seat it names.
/// </summary>
public sealed class TableMenuView
{
    public TableMenuView(UiCanvas canvas)
    {
        var root = canvas.Root;
        GameMenuBtn = root.Add(TableMenuStyle.Button(nameof(GameMenuBtn), "Menu", TableMenuStyle.MENU_BUTTON_WIDTH));
        HandMenuBtn = root.Add(TableMenuStyle.Button(nameof(HandMenuBtn), "Hand", TableMenuStyle.MENU_BUTTON_WIDTH));
        // Behind each menu's items, so the call buttons they open over do not show between them.
        GameMenuCard = root.Add(Card(nameof(GameMenuCard)));
        HandMenuCard = root.Add(Card(nameof(HandMenuCard)));
        NewGameBtn = Item(root, nameof(NewGameBtn), "New game");
        DealTilesBtn = Item(root, nameof(DealTilesBtn), "Deal");
        HelpBtn = Item(root, nameof(HelpBtn), "Help");
        SettingsBtn = Item(root, nameof(SettingsBtn), "Settings");
        ReloadBtn = Item(root, nameof(ReloadBtn), "Reload");
        ExitGameBtn = Item(root, nameof(ExitGameBtn), "Exit");
        SortHandBtn = Item(root, nameof(SortHandBtn), "Sort");
        WinBtn = Item(root, nameof(WinBtn), "Win");
        TurnDownBtn = Item(root, nameof(TurnDownBtn), "Turn down");
        StandUpBtn = Item(root, nameof(StandUpBtn), "Stand up");

        var m = TableMenuStyle.MARGIN;
        var step = TableMenuStyle.BUTTON_HEIGHT + TableMenuStyle.GAP;
        GameMenuBtn.Place(Vector2.One, new Vector2(-m, -m), GameMenuBtn.SizeDelta);
        var gameItems = GameMenuItems;
        for (var i = 0; i < gameItems.Length; i++)
            gameItems[i].Place(Vector2.One, new Vector2(-m, -m - step * (i + 1)), gameItems[i].SizeDelta);
        var pad = TableMenuStyle.CARD_PADDING;
        var cardWidth = TableMenuStyle.ITEM_WIDTH + 2 * pad;
        GameMenuCard.Place(Vector2.One, new Vector2(-m + pad, -m - step + pad),
            new Vector2(cardWidth, gameItems.Length * step - TableMenuStyle.GAP + 2 * pad));
        HandMenuBtn.Place(new Vector2(1, 0), new Vector2(-m, m), HandMenuBtn.SizeDelta);
        var handItems = HandMenuItems;
        for (var i = 0; i < handItems.Length; i++)
            handItems[i].Place(new Vector2(1, 0), new Vector2(-m, m + step * (handItems.Length - i)), handItems[i].SizeDelta);
        HandMenuCard.Place(new Vector2(1, 0), new Vector2(-m + pad, m + step - pad),
            new Vector2(cardWidth, handItems.Length * step - TableMenuStyle.GAP + 2 * pad));

        PlayerInfo1 = StatusLine(root, nameof(PlayerInfo1), 2);
        PlayerInfo2 = StatusLine(root, nameof(PlayerInfo2), 1);
        PlayerInfo3 = StatusLine(root, nameof(PlayerInfo3), 0);
        PlayerInfo3.Colour = TableMenuStyle.Gold;

        PlayerReconnectBanner = root.Add(new UiLabel(nameof(PlayerReconnectBanner))
        {
            FontSize = 40, Horizontal = HorizontalAlignment.Centre, Vertical = VerticalAlignment.Middle, WordWrap = false,
        });
        PlayerReconnectBanner.Place(new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(480, 120));
    }

    public UiButton GameMenuBtn { get; }
    public UiButton HandMenuBtn { get; }
    /// <summary>The game menu's backing, shown while it is open.</summary>
    public UiPanel GameMenuCard { get; }

    /// <summary>The hand menu's backing, shown while it is open.</summary>
    public UiPanel HandMenuCard { get; }

    public UiButton NewGameBtn { get; }
    public UiButton DealTilesBtn { get; }
    public UiButton HelpBtn { get; }
    public UiButton SettingsBtn { get; }
    public UiButton ReloadBtn { get; }
    public UiButton ExitGameBtn { get; }
    public UiButton SortHandBtn { get; }
    public UiButton WinBtn { get; }
    public UiButton TurnDownBtn { get; }
    public UiButton StandUpBtn { get; }

    /// <summary>The status line: version, platform and the connection.</summary>
    public UiLabel PlayerInfo1 { get; }

    /// <summary>The figures line: frame rate, quality level, master, traffic.</summary>
    public UiLabel PlayerInfo2 { get; }

    /// <summary>The reconnection line.</summary>
    public UiLabel PlayerInfo3 { get; }

    public UiLabel PlayerReconnectBanner { get; }

    /// <summary>
    /// The order here is the order on screen, from the top down. Each read builds a new array, so
    /// changing its elements leaves the view as it was.
    /// </summary>
    public UiButton[] GameMenuItems => [NewGameBtn, DealTilesBtn, HelpBtn, SettingsBtn, ReloadBtn, ExitGameBtn];

    public UiButton[] HandMenuItems => [SortHandBtn, WinBtn, TurnDownBtn, StandUpBtn];

    static UiPanel Card(string name) => new(name) { Colour = TableMenuStyle.MenuCard, CornerRadius = 14 };

    /// <summary>An item of an open menu: solid, since it opens over the call buttons.</summary>
    static UiButton Item(UiElement root, string name, string caption)
    {
        var item = TableMenuStyle.Button(name, caption, TableMenuStyle.ITEM_WIDTH);
        item.Colour = TableMenuStyle.MenuItem;
        return root.Add(item);
    }

    /// <summary>
    /// Rows count upwards from the bottom left corner: with half the margin below, rows 0, 1 and 2
    /// get vertical offsets 8, 34 and 60.
    /// </summary>
    static UiLabel StatusLine(UiElement root, string name, int row)
    {
        var line = root.Add(new UiLabel(name)
        {
            FontSize = TableMenuStyle.STATUS_FONT_SIZE, Colour = TableMenuStyle.StatusText, WordWrap = false, Vertical = VerticalAlignment.Bottom,
        });
        var m = TableMenuStyle.MARGIN;
        line.Place(Vector2.Zero, new Vector2(m, m / 2 + row * TableMenuStyle.STATUS_LINE_HEIGHT), new Vector2(900, TableMenuStyle.STATUS_LINE_HEIGHT));
        return line;
    }
}

using com.kestrom.vantrelle;
using System.Numerics;
using MahjongTable.Engine;

namespace MahjongTable.Game.Ui;

/// <summary>
/// The help panel: a row of buttons (contents, previous, next, smaller, larger, close) over a scrolling
/// window that holds every page as a text of its own, only the shown one active.
/// </summary>
public sealed class HelpView
{
    public const string PANEL_NAME = LobbyMainPanel.HelpDialogName;
    const float BUTTON_HEIGHT = 64;
    const float BUTTON_GAP = 14;
    const float MARGIN = 28;
    const float SCROLL_BAR_WIDTH = 10;
    const float SCROLL_BAR_GAP = 12;
    static readonly Vector4 PanelColour = UiColours.Rgb(18, 44, 34);
    static readonly Vector4 TextColour = UiColours.Rgb(236, 232, 220);

    public HelpView(UiElement parent)
    {
        Panel = parent.Add(new UiPanel(PANEL_NAME) { Colour = PanelColour, BorderWidth = 2, BorderColour = UiColours.Rgb(90, 140, 110) });
        Panel.Stretch();
        // The page buttons on the left, the text size and close buttons on the right.
        ContentsButton = AddButton("ContentsButton", "Contents", 200, 0, MARGIN);
        PreviousButton = AddButton("PreviousButton", "Previous", 190, 0, MARGIN + 200 + BUTTON_GAP);
        NextButton = AddButton("NextButton", "Next", 150, 0, MARGIN + 390 + 2 * BUTTON_GAP);
        BackButton = AddButton("BackButton", "Close", 150, 1, -MARGIN);
        LargerButton = AddButton("LargerButton", "A+", 90, 1, -MARGIN - 150 - BUTTON_GAP);
        SmallerButton = AddButton("SmallerButton", "A-", 90, 1, -MARGIN - 240 - 2 * BUTTON_GAP);

        Scroller = Panel.Add(new UiScrollView("Scroller"));
        Scroller.Stretch(MARGIN, MARGIN, MARGIN + SCROLL_BAR_WIDTH + SCROLL_BAR_GAP, MARGIN + BUTTON_HEIGHT + MARGIN / 2);
        // A page longer than the window shows a bar at its right, whose thumb says how much lies above and below.
        ScrollBar = Panel.Add(new UiPanel("ScrollBar") { Colour = UiColours.Rgb(40, 78, 62), CornerRadius = SCROLL_BAR_WIDTH / 2, RaycastTarget = false });
        ScrollBar.AnchorMin = new Vector2(1, 0);
        ScrollBar.AnchorMax = new Vector2(1, 1);
        ScrollBar.Pivot = new Vector2(1, 0.5f);
        ScrollBar.AnchoredPosition = new Vector2(-MARGIN, -(BUTTON_HEIGHT + MARGIN / 2) / 2);
        ScrollBar.SizeDelta = new Vector2(SCROLL_BAR_WIDTH, -(2 * MARGIN + BUTTON_HEIGHT + MARGIN / 2));
        ScrollThumb = ScrollBar.Add(new UiPanel("ScrollThumb") { Colour = UiColours.Rgb(138, 212, 255, 0.85f), CornerRadius = SCROLL_BAR_WIDTH / 2, RaycastTarget = false });
        ScrollThumb.AnchorMin = ScrollThumb.AnchorMax = ScrollThumb.Pivot = new Vector2(0.5f, 1);
        ScrollBar.SetActive(false);
        foreach (var name in HelpPages.Names)
        {
            var page = Scroller.Add(new UiLabel(name)
            {
                Text = HelpPages.Text(name), Colour = TextColour, WordWrap = true, Vertical = VerticalAlignment.Top, LineSpacing = 1.15f,
            });
            page.SetActive(false);
            Pages.Add(page);
        }
    }

    UiButton AddButton(string name, string caption, float width, float side, float x)
    {
        var button = Panel.Add(new UiButton(name, caption));
        button.Label.FontSize = 30;
        button.Place(new Vector2(side, 1), new Vector2(x, -MARGIN / 2), new Vector2(width, BUTTON_HEIGHT));
        button.Pivot = new Vector2(side, 1);
        return button;
    }

    public UiPanel Panel { get; }
    public UiScrollView Scroller { get; }
    public UiPanel ScrollBar { get; }
    public UiPanel ScrollThumb { get; }

    /// <summary>The bar shows while the page is taller than its window; the thumb is the share shown, where it is shown.</summary>
    public void ShowScrollBar()
    {
        var window = Scroller.Rect.Height;
        var content = Scroller.ContentHeight;
        var scrolls = Scroller.MaxScroll > 0 && content > 0;
        ScrollBar.SetActive(scrolls);
        if (!scrolls) return;
        var track = ScrollBar.Rect.Height;
        var thumb = MathF.Max(track * window / content, 2 * SCROLL_BAR_WIDTH);
        ScrollThumb.SizeDelta = new Vector2(SCROLL_BAR_WIDTH, thumb);
        ScrollThumb.AnchoredPosition = new Vector2(0, -(track - thumb) * Scroller.ScrollOffset / Scroller.MaxScroll);
    }
    public List<UiLabel> Pages { get; } = new();
    public UiButton ContentsButton { get; }
    public UiButton PreviousButton { get; }
    public UiButton NextButton { get; }
    public UiButton SmallerButton { get; }
    public UiButton LargerButton { get; }
    public UiButton BackButton { get; }

    /// <summary>The page buttons whose showing depends on the page: index 1 is the previous button, index 2 the next.</summary>
    public UiButton[] DynamicButtons => [ContentsButton, PreviousButton, NextButton];

    /// <summary>Whether the panel is in a tree that is drawn and shown.</summary>
    public bool IsOpen => Panel.ActiveInHierarchy;
}

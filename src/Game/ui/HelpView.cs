using System.Numerics;
using MahjongTable.Engine;

namespace MahjongTable.Game.Ui;

/// <summary>
/// The help panel: a row of buttons (contents, previous, next, smaller, larger, close) over a scrolling
/// window that holds every page as a text of its own, only the shown one active.
/// </summary>
public sealed class HelpView
{
    public const string PANEL_NAME = "InfoPanel";
    const float BUTTON_HEIGHT = 64;
    const float BUTTON_GAP = 14;
    const float MARGIN = 28;
    static readonly Vector4 PanelColour = UiColours.Rgb(18, 44, 34, 0.97f);
    static readonly Vector4 TextColour = UiColours.Rgb(236, 232, 220);

    public HelpView(UiElement parent)
    {
        Panel = parent.Add(new UiPanel(PANEL_NAME) { Colour = PanelColour, BorderWidth = 2, BorderColour = UiColours.Rgb(90, 140, 110) });
        Panel.Stretch();
        var row = new (string Name, string Caption, float Width)[]
        {
            ("ContentsButton", "Contents", 200), ("PreviousButton", "Previous", 190), ("NextButton", "Next", 150),
            ("SmallerButton", "A-", 90), ("LargerButton", "A+", 90), ("BackButton", "Close", 150),
        };
        var x = MARGIN;
        var buttons = new List<UiButton>();
        foreach (var (name, caption, width) in row)
        {
            var button = Panel.Add(new UiButton(name, caption));
            button.Label.FontSize = 30;
            button.Place(new Vector2(0, 1), new Vector2(x, -MARGIN / 2), new Vector2(width, BUTTON_HEIGHT));
            button.Pivot = new Vector2(0, 1);
            x += width + BUTTON_GAP;
            buttons.Add(button);
        }
        ContentsButton = buttons[0];
        PreviousButton = buttons[1];
        NextButton = buttons[2];
        SmallerButton = buttons[3];
        LargerButton = buttons[4];
        BackButton = buttons[5];

        Scroller = Panel.Add(new UiScrollView("Scroller"));
        Scroller.Stretch(MARGIN, MARGIN, MARGIN, MARGIN + BUTTON_HEIGHT + MARGIN / 2);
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

    public UiPanel Panel { get; }
    public UiScrollView Scroller { get; }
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

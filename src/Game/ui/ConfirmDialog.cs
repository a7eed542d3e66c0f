using System.Numerics;
using MahjongTable.Engine;

namespace MahjongTable.Game.Ui;

/// <summary>
/// The one question a destructive action asks before it acts: a card in the middle of the table screen
/// with the question and Yes and No, over a veil that takes every press meanwhile, so nothing on the table
/// moves while it is open. Yes (or Enter) acts, No (or Escape) leaves everything as it was.
/// </summary>
public sealed class ConfirmDialog
{
    public const string NEW_GAME_QUESTION = "Start a new game for everyone?";
    public const string DEAL_QUESTION = "Deal while a hand is in play?";
    public const string EXIT_QUESTION = "Leave the table? Your seat and hand wait for your return.";

    const float CARD_WIDTH = 640;
    const float CARD_HEIGHT = 250;
    const float ANSWER_WIDTH = 180;

    Action? _onYes;

    public ConfirmDialog(UiElement root)
    {
        Veil = root.Add(new UiPanel("ConfirmVeil") { Colour = UiColours.Rgb(0, 0, 0, 0.45f) });
        Veil.Stretch();
        var card = Veil.Add(new UiPanel("ConfirmCard")
        {
            Colour = UiColours.Rgb(8, 30, 21, 0.96f), CornerRadius = 16, BorderWidth = 2, BorderColour = TableMenuStyle.Gold with { W = 0.8f },
        });
        card.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CARD_WIDTH, CARD_HEIGHT));
        Question = card.Add(new UiLabel("ConfirmQuestion")
        {
            FontSize = TableMenuStyle.FONT_SIZE + 4, Horizontal = HorizontalAlignment.Centre, Vertical = VerticalAlignment.Middle,
            Colour = TableMenuStyle.StatusText with { W = 1 }, RichText = false,
        });
        Question.Stretch(32, CARD_HEIGHT / 2 - 16, 32, 24);
        YesBtn = card.Add(TableMenuStyle.Button(nameof(YesBtn), "Yes", ANSWER_WIDTH));
        YesBtn.Place(new Vector2(0.5f, 0), new Vector2(-ANSWER_WIDTH / 2 - TableMenuStyle.MARGIN, 32 + TableMenuStyle.BUTTON_HEIGHT / 2), YesBtn.SizeDelta);
        NoBtn = card.Add(TableMenuStyle.Button(nameof(NoBtn), "No", ANSWER_WIDTH));
        NoBtn.Place(new Vector2(0.5f, 0), new Vector2(ANSWER_WIDTH / 2 + TableMenuStyle.MARGIN, 32 + TableMenuStyle.BUTTON_HEIGHT / 2), NoBtn.SizeDelta);
        // Yes in the menus' lit green, No quieter, both clear against the card.
        YesBtn.Colour = TableMenuStyle.MenuPressed;
        NoBtn.Colour = TableMenuStyle.Disabled;
        YesBtn.Clicked += Yes;
        NoBtn.Clicked += Close;
        Veil.SetActive(false);
    }

    public UiPanel Veil { get; }
    public UiLabel Question { get; }
    public UiButton YesBtn { get; }
    public UiButton NoBtn { get; }

    public bool IsOpen => Veil.ActiveSelf;

    /// <summary>Shows the question; a question asked while another is open replaces it.</summary>
    public void Ask(string question, Action onYes)
    {
        Question.Text = question;
        _onYes = onYes;
        Veil.SetActive(true);
    }

    /// <summary>Enter answers yes and Escape no, unless a field holds the keyboard.</summary>
    public void HandleKeys(Input input)
    {
        if (!IsOpen) return;
        if (input.GetKeyDown(Key.Escape)) Close();
        else if (input.GetKeyDown(Key.Enter)) Yes();
    }

    void Yes()
    {
        var act = _onYes;
        Close();
        act?.Invoke();
    }

    void Close()
    {
        _onYes = null;
        Veil.SetActive(false);
    }
}

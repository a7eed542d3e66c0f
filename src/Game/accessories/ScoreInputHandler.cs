using System.Globalization;
using System.Numerics;
using MahjongTable.Engine;

namespace MahjongTable.Game.Accessories;

/// <summary>
/// The amount field: a tap on the own table edge opens it at that edge of the screen, showing what is
/// set aside already, which the first key replaces; the amount typed is set aside for the seat when the
/// player presses Enter. It takes digits and one decimal separator: another key is refused at once and
/// the field says why; an amount that may not be set aside is answered the same way when Enter is
/// pressed and changes nothing. Escape closes it.
/// </summary>
public sealed class ScoreInputHandler : Behaviour
{
    public const string FIELD_NAME = "ScoreInput";
    public const string NOT_A_NUMBER = "Type a number of points";
    public const string NEGATIVE = "An amount cannot be negative";
    public const string DIGITS_ONLY = "Digits only: the points to set aside";
    const string PLACEHOLDER = "points";
    public static readonly string TooLarge =
        string.Format(CultureInfo.InvariantCulture, "At most {0} points", ScoreUnits.MAX_ASIDE_POINTS);

    static readonly (Vector2 Anchor, Vector2 LowerLeft, Vector2 UpperRight)[] Placements =
    {
        (new(0.5f, 0), new(-100, 20), new(100, 100)),
        (new(1, 0.5f), new(-220, -40), new(-20, 40)),
        (new(0.5f, 1), new(-100, -100), new(100, -20)),
        (new(0, 0.5f), new(20, -40), new(220, 40)),
    };

    UiCanvas _canvas = null!;
    UiTextField _field = null!;
    UiPanel _messagePanel = null!;
    UiLabel _message = null!;
    string _accepted = "";
    int _activeSide = -1;

    // The amount already aside that the field opens with stands as if selected: the first key replaces it.
    string? _standing;

    static readonly Vector4 MessagePlate = UiColours.Rgb(20, 24, 22, 0.9f);
    static readonly Vector4 MessageText = UiColours.Rgb(255, 214, 120);

    public static ScoreInputHandler? One => Device.Current.Single<AccessorySingles>().ScoreInput;

    public UiTextField Field => _field;

    /// <summary>The answer to the last amount that was refused; empty when there is none.</summary>
    public string Message => _message.Text;

    public bool IsOpen => _field.ActiveSelf;

    public int ActiveSide => _activeSide;

    /// <summary>Makes the field on a canvas of its own, closed.</summary>
    public static ScoreInputHandler Create()
    {
        var holder = new GameObject("Canvas");
        var canvas = holder.AddBehaviour<UiCanvas>();
        canvas.ReferenceHeight = Globals.CANVAS_HEIGHT;
        canvas.SortOrder = 1;
        var handler = holder.AddBehaviour<ScoreInputHandler>();
        handler._canvas = canvas;
        handler._field = canvas.Root.Add(new UiTextField(FIELD_NAME)
        {
            FontSize = 36, CharacterLimit = 12, Horizontal = HorizontalAlignment.Centre, Placeholder = PLACEHOLDER,
        });
        // The answer stands on a dark plate of its own above the field, readable over the tiles.
        handler._messagePanel = handler._field.Add(new UiPanel("ScoreInputMessagePanel") { Colour = MessagePlate, CornerRadius = 8 });
        handler._messagePanel.Place(new Vector2(0.5f, 1), new Vector2(0, 26), new Vector2(500, 40));
        handler._message = handler._messagePanel.Add(new UiLabel("ScoreInputMessage")
        {
            FontSize = 24, Colour = MessageText, Horizontal = HorizontalAlignment.Centre, WordWrap = false,
        });
        handler._message.Stretch();
        handler._messagePanel.SetActive(false);
        handler._field.Submitted += handler.OnEndEdit;
        handler._field.ValueChanged += handler.OnTyped;
        handler._field.Cancelled += handler.Close;
        handler._field.SetActive(false);
        Device.Current.Single<AccessorySingles>().ScoreInput = handler;
        return handler;
    }

    /// <summary>Opens the field for a seat at the middle of that seat's screen edge, as the local player sees the table.</summary>
    public void Init(int whichSide)
    {
        if (!TableSide.IsSide(whichSide)) return;
        _activeSide = whichSide;
        var rel = WindColours.WindIndex(whichSide, TableSide.ViewSide);
        var (anchor, lowerLeft, upperRight) = Placements[rel];
        _field.AnchorMin = _field.AnchorMax = anchor;
        _field.Pivot = new Vector2(0.5f, 0.5f);
        _field.AnchoredPosition = (lowerLeft + upperRight) / 2;
        _field.SizeDelta = upperRight - lowerLeft;
        var scores = ScoreManager.OneOrNull;
        _standing = null;
        _field.Text = scores != null && !scores.Book[whichSide].IsScoreAsideEmpty ? scores.ScoreAsideString(whichSide) : "";
        _field.CaretPosition = _field.Text.Length;
        _standing = _field.Text.Length > 0 ? _field.Text : null;
        _accepted = _field.Text;
        Say("");
        _field.SetActive(true);
        _canvas.Focus(_field);
    }

    /// <summary>
    /// A key reached the field: what is typed onto the amount the field opened with takes its place (a
    /// deletion clears it), and a text that is no amount being typed goes back to the last one that was.
    /// </summary>
    void OnTyped(string text)
    {
        if (_standing is { } standing)
        {
            _standing = null;
            _field.Text = text.Length > standing.Length && text.StartsWith(standing, StringComparison.Ordinal) ? text[standing.Length..] : "";
            return;
        }
        if (IsAmountBeingTyped(text))
        {
            _accepted = text;
            Say("");
            return;
        }
        _field.Text = _accepted;
        Say(DIGITS_ONLY);
    }

    /// <summary>Digits with at most one decimal separator, of either kind: what a player types on the way to an amount.</summary>
    public static bool IsAmountBeingTyped(string text)
    {
        var separators = 0;
        foreach (var c in text)
        {
            if (char.IsAsciiDigit(c)) continue;
            if (c is not ('.' or ',') || ++separators > 1) return false;
        }
        return true;
    }

    void Say(string message)
    {
        _message.Text = message;
        _messagePanel.SetActive(message.Length > 0);
    }

    /// <summary>Sets the typed amount aside, or says why it cannot be.</summary>
    public void OnEndEdit(string text)
    {
        if (Refusal(text) is { } refusal)
        {
            Say(refusal);
            return;
        }
        ScoreUnits.TryParsePoints(text, out var points);
        ScoreManager.OneOrNull?.SetAside(_activeSide, points);
        Close();
    }

    /// <summary>Why a typed amount cannot be set aside, or none when it can.</summary>
    public static string? Refusal(string text)
    {
        if (!ScoreUnits.TryParsePoints(text, out var points)) return NOT_A_NUMBER;
        if (points < 0) return NEGATIVE;
        if (points > ScoreUnits.MAX_ASIDE_POINTS) return TooLarge;
        return null;
    }

    void Close()
    {
        _standing = null;
        Say("");
        _field.SetActive(false);
        _canvas.Focus(null);
    }
}

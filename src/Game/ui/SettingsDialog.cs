/*
 * Builds the settings dialog once, in its constructor, and then serves as the meeting point
 * between its controls and the settings. The visible parts form a tree under Root, while the
 * behaviours that run sliders, toggles, tabs and the set-size bar hang under the host object and
 * are handed the elements they work on. Every change leaves through InputChanged with an element
 * whose name tells which setting it belongs to. In the other direction the settings fill the
 * dialog through Find, Sliders, the fields and ShowSliderValue. Names and positions are therefore
 * shared knowledge: a renamed element loses its setting, and a moved header or slider must move
 * its pointer area too.
 */
using System.Numerics;
using com.kestrom.vantrelle;
using MahjongTable.Engine;

namespace MahjongTable.Game.Ui;

/// <summary>
/// The settings dialog's interface: a card centred on a 1080-unit-high canvas with three tabs (the
/// tiles of the set, the table, the player's own preferences), a row per two-state option, sliders,
/// the initial-score and call-words fields, and Done. The controls carry the names the settings find
/// them by; the hand-made ones (sliders, toggles, tabs, the set-size bar) run on objects under the
/// dialog's own object. All lengths are reference units from the screen's centre.
/// </summary>
public sealed class SettingsDialog
{
    public const string NAME = "SettingsDetailPanel";
    public const string CAPTION = "Settings Caption";
    public const string INITIAL_SCORE_INPUT = "InitialScoreInput";
    public const string CALLS_INPUT = "CallsInput";
    public const string SLIDER_SUITS = "SliderSuitsToUse";
    public const string SLIDER_TILES_IN_HAND = "SliderTilesInHand";
    public const string SLIDER_CALL_VOLUME = "SliderCallVolume";
    public const string SLIDER_EFFECT_VOLUME = "SliderEffectVolume";
    /// <summary>
    /// Suffixes of a toggle's two images. Joined to an option's name they give keys such as
    /// "JokersOn", which the settings use to find the image and to recognise its change.
    /// </summary>
    public const string ON = "On";
    public const string OFF = "Off";
    public const string CALL_SAMPLE = "pung";
    public const string EFFECT_SAMPLE = "Cemetery1";

    const float CARD_WIDTH = 1200;
    const float CARD_HEIGHT = 900;
    /// <summary>
    /// The header band serves twice: Header draws the tab headers in it, and the tab switcher
    /// accepts releases strictly inside it.
    /// </summary>
    const float HEADER_BOTTOM = 300;
    const float HEADER_TOP = 370;
    const float ROW_WIDTH = 540;
    const float ROW_HEIGHT = 68;
    /// <summary>
    /// Distance of each column's centre from the middle. With rows 540 wide the left column runs
    /// from -555 to -15 and the right one from 15 to 555, inside a card that reaches from -600 to
    /// 600.
    /// </summary>
    const float COLUMN_X = 285;
    /// <summary>
    /// The ends of the slider tracks, 660 units apart. The set-size bar and the text fields start
    /// at the same left end, so the controls line up below each other.
    /// </summary>
    const float TRACK_LEFT = -190;
    const float TRACK_RIGHT = 470;
    const float SLIDER_BAND = 34;
    const float SWITCH_WIDTH = 104;
    const float SWITCH_HEIGHT = 48;
    const float CAPTION_FONT_SIZE = 30;
    const float CAPTION_LEFT = 22;
    const float CAPTION_GAP = 30;
    /// <summary>
    /// Heights of the option rows, 80 apart for rows 68 high. Four heights in two columns hold
    /// eight options per tab; a ninth would index past the end and throw while the dialog is built.
    /// </summary>
    static readonly float[] RowY = [225, 145, 65, -15];

    /// <summary>
    /// One span per entry of TabNames, in the same order, with 20 units between neighbours. The
    /// same array draws the headers and is given to the switcher, so what is seen and what reacts
    /// agree.
    /// </summary>
    static readonly (float Left, float Right)[] HeaderSpans = [(-570, -200), (-180, 180), (200, 570)];
    static readonly string[] TabNames = ["Tiles", "Table", "Preferences"];

    /// <summary>
    /// Tab is an index into TabNames, and the order within a tab decides the place on the page.
    /// Each name must also stand in the settings' table of pairs; without that the row would appear
    /// but change nothing. The first tab already fills its eight places.
    /// </summary>
    static readonly (string Name, string Caption, int Tab)[] Options =
    [
        ("DragonsWinds", "Dragons and winds", 0), ("FlowersSeasons", "Flowers and seasons", 0),
        ("Animals", "Animals", 0), ("Jokers", "Jokers", 0),
        ("RedFives", "Red fives", 0), ("Fei", "Fei tiles", 0),
        ("Clowns", "Clowns", 0), ("Vietnamese", "Vietnamese tiles", 0),
        ("SidewaysInExposed", "Sideways tiles in melds", 1), ("NobodyPlayers", "Empty seats play", 1),
        ("DiscardRows6", "Discard rows of 6", 1), ("Dice3", "A third die", 1),
        ("DiscardsAsCounters", "Discards as counters", 1),
        ("NumberHints", "Number hints on tiles", 2), ("LeftHanded", "Left-handed", 2),
        ("NearFinger", "Tile near the finger", 2), ("CallButtons", "Call buttons", 2),
        ("WallNumbers", "Wall numbers", 2), ("IndexedDots", "Indexed dots and bamboos", 2),
        ("ConnectionDetails", "Connection details", 2),
    ];

    readonly Dictionary<string, SliderControl> _sliders = new();
    readonly Dictionary<string, UiLabel> _sliderValues = new();
    readonly List<ToggleAssist> _toggles = new();
    readonly UiElement _card;

    /// <summary>Builds the dialog into the parent element and its hand-made controls under the host object.</summary>
    public SettingsDialog(UiElement parent, GameObject host)
    {
        Root = parent.Add(new UiPanel(NAME) { Colour = UiColours.Rgb(0, 0, 0, 0.55f) });
        Root.Stretch();
        _card = Root.Add(new UiPanel("SettingsCard")
        {
            Colour = LobbyStyle.Card with { W = 0.97f }, CornerRadius = 28, BorderWidth = 2, BorderColour = LobbyStyle.CardBorder,
        });
        _card.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CARD_WIDTH, CARD_HEIGHT));

        Label(_card, "SettingsTitle", "Settings", new Vector2(-440, 400), new Vector2(280, 70), 50, LobbyStyle.Gold, bold: true);
        Caption = Label(_card, CAPTION, "", new Vector2(170, 400), new Vector2(780, 60), 26, LobbyStyle.MutedText);
        Caption.Horizontal = HorizontalAlignment.Right;

        var tabs = new UiElement[TabNames.Length];
        // These plain headers belong to the card and stay when the tab changes. Each page below
        // carries a gold copy at the same spot, which appears and disappears with its page.
        for (var t = 0; t < TabNames.Length; t++)
            Header(_card, "TabHeader" + t, TabNames[t], HeaderSpans[t], LobbyStyle.SecondaryButton, LobbyStyle.Text);
        for (var t = 0; t < TabNames.Length; t++)
        {
            var page = _card.Add(new UiElement("Tab" + t));
            // The page fills the card and so shares its centre, which lets rows on a page use the
            // same coordinates as parts placed directly on the card.
            page.Stretch();
            tabs[t] = page;
            Header(page, "ActiveTabHeader" + t, TabNames[t], HeaderSpans[t], LobbyStyle.Gold, LobbyStyle.Background);
            var span = HeaderSpans[t];
            var underline = page.Add(new UiPanel("ActiveTabUnderline" + t) { Colour = LobbyStyle.Gold with { W = 0.7f }, CornerRadius = 3 });
            underline.Place(new Vector2(0.5f, 0.5f), new Vector2((span.Left + span.Right) / 2, HEADER_BOTTOM - 10), new Vector2(span.Right - span.Left - 60, 6));
            underline.RaycastTarget = false;
        }
        var switcher = new GameObject("SettingTabSwitcher").AddBehaviour<SettingTabSwitcher>();
        switcher.Transform.SetParent(host.Transform, keepWorldPose: false);
        // Has to be set before the switcher's Start, which shows the first tab by going through
        // this array. With an empty array no page would be hidden and all three would show
        // together.
        switcher.Tabs = tabs;
        switcher.HeaderBottom = HEADER_BOTTOM;
        switcher.HeaderTop = HEADER_TOP;
        switcher.HeaderSpans = HeaderSpans;
        TabSwitcher = switcher;

        var rowOfTab = new int[TabNames.Length];
        foreach (var (name, caption, tab) in Options)
        {
            // Options fill a tab left to right, then downwards. "Fei" is the sixth of its tab,
            // slot 5: odd, so the right column, and 5 / 2 = 2 picks height 65, which puts it at
            // (285, 65).
            var slot = rowOfTab[tab]++;
            var position = new Vector2(slot % 2 == 0 ? -COLUMN_X : COLUMN_X, RowY[slot / 2]);
            _toggles.Add(Toggle(tabs[tab], host, name, caption, position));
        }

        // Four positions starting at 1, for the suits codes 0 to 3; the settings convert between
        // the two by adding or taking off 1.
        Slider(tabs[0], host, SLIDER_SUITS, "Suits", -105, maxValue: 4, minAllowed: 1);
        SetSize = SetSizeBar(tabs[0], host, -205);

        // Positions stand for places in the settings' list of hand sizes, counted from 1, so a
        // change in that list's length needs a matching maxValue here.
        Slider(tabs[1], host, SLIDER_TILES_IN_HAND, "Tiles in hand", -95, maxValue: 5, minAllowed: 1);
        InitialScoreInput = Field(tabs[1], INITIAL_SCORE_INPUT, "Initial score", -185, 260, "100");
        InitialScoreInput.ContentType = UiContentType.Digits;
        // Seven digits reach 9999999 at most, which fits an int, so what is typed here cannot fail
        // to parse for being too large; the settings still cap it at their own maximum.
        InitialScoreInput.CharacterLimit = 7;
        CallsInput = Field(tabs[1], CALLS_INPUT, "Call words", -275, 760, "chow pung kong");
        CallsInput.CharacterLimit = 100;

        // A volume slider plays a call or a discard at the loudness it is let go at.
        Slider(tabs[2], host, SLIDER_CALL_VOLUME, "Call volume", -105, maxValue: 100, minAllowed: 0, sample: CALL_SAMPLE);
        Slider(tabs[2], host, SLIDER_EFFECT_VOLUME, "Effect volume", -205, maxValue: 100, minAllowed: 0, sample: EFFECT_SAMPLE);

        ShiftSpeed = ShiftSpeedRow(tabs[2], -295);

        BackButton = _card.Add(new UiButton("SettingsBackButton", "Done"));
        BackButton.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -395), new Vector2(300, 76));
    }

    /// <summary>The whole dialog: a dimmed backdrop that fills its parent and takes every press, with the card on it.</summary>
    public UiPanel Root { get; }

    public UiLabel Caption { get; }
    public UiTextField InitialScoreInput { get; }
    public UiTextField CallsInput { get; }
    public UiButton BackButton { get; }
    public SettingTabSwitcher TabSwitcher { get; }

    /// <summary>The row that slows down or speeds up how soon a dragged tile moves out from under the finger; shown at the table.</summary>
    public UiPanel ShiftSpeed { get; }

    /// <summary>
    /// Filled by ShiftSpeedRow, which the constructor calls, so it is not null once the dialog is
    /// built. The same holds for the two buttons of the row.
    /// </summary>
    public UiLabel ShiftSpeedValue { get; private set; } = null!;

    /// <summary>The speed row's buttons lie left and right of the screen's middle, where the shifter reads a press as slower or faster.</summary>
    public UiButton SlowerButton { get; private set; } = null!;
    public UiButton FasterButton { get; private set; } = null!;

    /// <summary>Shows the shift speed row, with its value, while the table has a touch shifter.</summary>
    public void ShowShiftSpeed()
    {
        // Looked up anew at each call, because the dialog can also be shown where there is no
        // shifter; the row is then hidden and its old text left alone.
        var shifter = TouchShifter.One;
        ShiftSpeed.SetActive(shifter != null);
        if (shifter != null) ShiftSpeedValue.Text = shifter.SpeedText;
    }

    /// <summary>
    /// Besides returning the row, this sets ShiftSpeedValue, SlowerButton and FasterButton, so it
    /// has to run during construction.
    /// </summary>
    UiPanel ShiftSpeedRow(UiElement page, float y)
    {
        var row = page.Add(new UiPanel("ShiftSpeed") { Colour = LobbyStyle.RowColour, CornerRadius = 14 });
        // The width comes to 2 * 285 + 540 = 1110, the outer edges of both option columns.
        // Centring the row at x = 0 also puts the buttons' dividing line on the screen's middle.
        row.Place(new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(2 * COLUMN_X + ROW_WIDTH, ROW_HEIGHT));
        Label(row, "ShiftSpeedLabel", "Touch shift", new Vector2(-440, 0), new Vector2(220, 40), 30, LobbyStyle.Text);
        ShiftSpeedValue = Label(row, "ShiftSpeedValue", "", new Vector2(300, 0), new Vector2(240, 40), 26, LobbyStyle.MutedText);
        ShiftSpeedValue.Horizontal = HorizontalAlignment.Right;
        SlowerButton = row.Add(LobbyStyle.Secondary(new UiButton("ShiftSlowerButton", "Slower")));
        // This button covers -170 to -10 and its neighbour 10 to 170, so no press on either can
        // fall on the wrong side of the middle. Moving or widening them across it would reverse
        // what some presses do.
        SlowerButton.Place(new Vector2(0.5f, 0.5f), new Vector2(-90, 0), new Vector2(160, 52));
        FasterButton = row.Add(LobbyStyle.Secondary(new UiButton("ShiftFasterButton", "Faster")));
        FasterButton.Place(new Vector2(0.5f, 0.5f), new Vector2(90, 0), new Vector2(160, 52));
        foreach (var button in new[] { SlowerButton, FasterButton })
        {
            button.Label.FontSize = 26;
            button.Clicked += AdjustShiftSpeed;
        }
        // Stays hidden until ShowShiftSpeed finds a shifter.
        row.SetActive(false);
        return row;
    }

    /// <summary>The shifter reads the press's side of the screen; its new speed shows in the row and in the table's status line.</summary>
    void AdjustShiftSpeed()
    {
        // Both buttons share this handler and pass nothing on, since the side of the press decides
        // the direction. Without a shifter the press has no effect.
        if (TouchShifter.One is not { } shifter) return;
        shifter.AdjustSpeed();
        // Read after AdjustSpeed, so that the row shows the new speed and not the previous one.
        ShiftSpeedValue.Text = shifter.SpeedText;
        if (ButtonHandler.Info is { } info) info.TemporaryMessage = shifter.SpeedText;
    }

    /// <summary>The bar that shows how large the chosen set is against the largest one.</summary>
    public UIProgressEx SetSize { get; }

    /// <summary>
    /// Set by SetSizeBar during construction; the settings write the tile count into it.
    /// </summary>
    public UiLabel SetSizeCaption { get; private set; } = null!;

    public IReadOnlyList<ToggleAssist> Toggles => _toggles;

    /// <summary>
    /// Keyed by the SLIDER_ names. The settings index it directly when they fill the dialog, so
    /// leaving out one of the four sliders would make that throw.
    /// </summary>
    public IReadOnlyDictionary<string, SliderControl> Sliders => _sliders;

    /// <summary>Raised for every toggle, slider and field the player changes.</summary>
    public event Action<UiElement>? InputChanged;

    /// <summary>The element of that name in the dialog, or none.</summary>
    public UiElement? Find(string name) => Root.FindChild(name);

    public void ShowSliderValue(string sliderName, string text)
    {
        // A name without a slider is passed over silently.
        if (_sliderValues.TryGetValue(sliderName, out var label)) label.Text = text;
    }

    /// <summary>
    /// Builds one option row: caption, the two switch images and the behaviour that changes between
    /// them. The images take the option's name with On or Off added, as the settings expect.
    /// </summary>
    ToggleAssist Toggle(UiElement page, GameObject host, string name, string caption, Vector2 position)
    {
        var row = page.Add(new UiPanel(name) { Colour = LobbyStyle.RowColour, CornerRadius = 14 });
        row.Place(new Vector2(0.5f, 0.5f), position, new Vector2(ROW_WIDTH, ROW_HEIGHT));
        var label = row.Add(new UiLabel(name + "Label") { Text = caption, FontSize = CAPTION_FONT_SIZE, Colour = LobbyStyle.Text, WordWrap = false });
        label.Stretch(CAPTION_LEFT, 0, SWITCH_WIDTH + CAPTION_GAP, 0);
        // A long caption is set smaller rather than running under the switch.
        var room = ROW_WIDTH - CAPTION_LEFT - SWITCH_WIDTH - CAPTION_GAP;
        // Text width grows with the font size, so scaling by room over width makes the caption
        // just fit. Room is 540 - 22 - 104 - 30 = 384; a caption 480 wide at size 30 is set at 30
        // * 384 / 480 = 24. Shorter captions keep their size.
        if (label.Layout.Bounds.Width > room) label.FontSize *= room / label.Layout.Bounds.Width;
        var on = Switch(row, name + ON, LobbyStyle.Ready, knobRight: true);
        var off = Switch(row, name + OFF, LobbyStyle.SecondaryButton, knobRight: false);
        // Both images lie in the same place, so one must be hidden. A new toggle shows On until
        // the settings are filled in.
        off.SetActive(false);
        var assist = new GameObject(name).AddBehaviour<ToggleAssist>();
        assist.Transform.SetParent(host.Transform, keepWorldPose: false);
        assist.Row = row;
        assist.MyOn = on;
        assist.MyOff = off;
        // The event is looked up when the toggle changes, not now, so handlers that subscribe
        // after construction are still reached.
        assist.Changed += element => InputChanged?.Invoke(element);
        return assist;
    }

    static UiPanel Switch(UiElement row, string name, Vector4 colour, bool knobRight)
    {
        // A radius of half the height, 24, makes the ends full half circles.
        var pill = row.Add(new UiPanel(name) { Colour = colour, CornerRadius = SWITCH_HEIGHT / 2 });
        pill.Place(new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(SWITCH_WIDTH, SWITCH_HEIGHT));
        // With the pivot on the right edge the switch ends 16 units inside the row and extends to
        // the left, from 420 to 524 of the row's 540. The caption's room ends at 406, which leaves
        // 14 units between them.
        pill.Pivot = new Vector2(1, 0.5f);
        var knob = pill.Add(new UiPanel(name + "Knob") { Colour = LobbyStyle.Text, CornerRadius = 19 });
        // The knob's centre lies 24 from its end of the pill, the centre of the rounded end, so a
        // knob 38 wide keeps 5 units of margin around it.
        knob.Place(new Vector2(knobRight ? 1 : 0, 0.5f), new Vector2(knobRight ? -24 : 24, 0), new Vector2(38, 38));
        return pill;
    }

    /// <summary>
    /// Draws a slider and creates the behaviour that runs it. The row, the behaviour's object and
    /// the key in both dictionaries share one name, which is how the settings tell the sliders
    /// apart.
    /// </summary>
    void Slider(UiElement page, GameObject host, string name, string caption, float y, int maxValue, int minAllowed, string? sample = null)
    {
        var row = page.Add(new UiPanel(name) { Colour = LobbyStyle.RowColour, CornerRadius = 14 });
        row.Place(new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(2 * COLUMN_X + ROW_WIDTH, 2 * SLIDER_BAND + 14));
        Label(page, name + "Label", caption, new Vector2(-450, y + 14), new Vector2(220, 40), 30, LobbyStyle.Text);
        // Kept by slider name so that ShowSliderValue can find it; the text stays empty until the
        // settings supply it.
        _sliderValues[name] = Label(page, name + "Value", "", new Vector2(-450, y - 18), new Vector2(220, 34), 24, LobbyStyle.MutedText);
        var track = page.Add(new UiPanel(name + "Track") { Colour = LobbyStyle.SecondaryButton, CornerRadius = 5 });
        track.Place(new Vector2(0.5f, 0.5f), new Vector2((TRACK_LEFT + TRACK_RIGHT) / 2, y), new Vector2(TRACK_RIGHT - TRACK_LEFT, 10));
        var line = page.Add(new UiPanel(name + "Line") { Colour = LobbyStyle.Ready, CornerRadius = 5 });
        // The filled part starts with no width at the track's left end, and the knob starts there
        // too; both are handed to the slider behaviour below.
        line.Place(new Vector2(0.5f, 0.5f), new Vector2(TRACK_LEFT, y), new Vector2(0, 10));
        var knob = page.Add(new UiPanel(name + "Knob") { Colour = LobbyStyle.Gold, CornerRadius = 22 });
        knob.Place(new Vector2(0.5f, 0.5f), new Vector2(TRACK_LEFT, y), new Vector2(44, 44));
        // Track, line and knob are drawings and take no pointer hits themselves; the behaviour is
        // given its area as numbers instead.
        foreach (var part in new UiElement[] { track, line, knob }) part.RaycastTarget = false;

        var slider = new GameObject(name).AddBehaviour<SliderControl>();
        slider.Transform.SetParent(host.Transform, keepWorldPose: false);
        // The area reaches 34 units above and below the track. Sliders at -105 and -205 thus cover
        // -71 to -139 and -171 to -239 and cannot both claim one press.
        slider.Top = y + SLIDER_BAND;
        slider.Bottom = y - SLIDER_BAND;
        slider.LeftEnd = TRACK_LEFT;
        slider.RightEnd = TRACK_RIGHT;
        slider.LineWidth = TRACK_RIGHT - TRACK_LEFT;
        slider.LineOffset = TRACK_LEFT + slider.LineWidth / 4;
        slider.Slider = knob;
        slider.Line = line;
        slider.MaxValue = maxValue;
        slider.MinAllowedValue = minAllowed;
        // Null for the suits and hand-size sliders, which name no sample.
        slider.UncertainClip = sample;
        // Reports the row and not the knob, because the row bears the plain slider name that the
        // settings look up in Sliders.
        slider.Changed += _ => InputChanged?.Invoke(row);
        _sliders[name] = slider;
    }

    /// <summary>
    /// Also sets SetSizeCaption, so like ShiftSpeedRow it must run during construction.
    /// </summary>
    UIProgressEx SetSizeBar(UiElement page, GameObject host, float y)
    {
        SetSizeCaption = Label(page, "SetSizeCaption", "", new Vector2(-450, y), new Vector2(220, 40), 28, LobbyStyle.Text);
        var background = page.Add(new UiPanel("SetSizeBackground") { Colour = LobbyStyle.SecondaryButton, CornerRadius = 8 });
        // The bar is 100 units shorter than a slider track, from -190 to 370, to leave room for
        // the value label, which covers 380 to 470 and so ends level with the tracks.
        background.Place(new Vector2(0.5f, 0.5f), new Vector2(TRACK_LEFT, y), new Vector2(TRACK_RIGHT - TRACK_LEFT - 100, 26));
        background.Pivot = new Vector2(0, 0.5f);
        var foreground = page.Add(new UiPanel("SetSizeForeground") { Colour = LobbyStyle.Gold, CornerRadius = 8 });
        foreground.Place(new Vector2(0.5f, 0.5f), new Vector2(TRACK_LEFT, y), new Vector2(0, 26));
        // A pivot on the left edge keeps that edge at the start of the bar while the width, 0 for
        // now, changes.
        foreground.Pivot = new Vector2(0, 0.5f);
        var value = Label(page, "SetSizeValue", "", new Vector2(TRACK_RIGHT - 45, y), new Vector2(90, 40), 26, LobbyStyle.MutedText);
        value.Horizontal = HorizontalAlignment.Right;
        var bar = new GameObject("SetSize").AddBehaviour<UIProgressEx>();
        bar.Transform.SetParent(host.Transform, keepWorldPose: false);
        bar.m_backgroundSprit = background;
        bar.m_foregroundSprit = foreground;
        bar.ValueLabel = value;
        return bar;
    }

    /// <summary>
    /// Adds a caption and a text field whose name is the key the settings compare with when it
    /// changes.
    /// </summary>
    UiTextField Field(UiElement page, string name, string caption, float y, float width, string placeholder)
    {
        Label(page, name + "Label", caption, new Vector2(-450, y), new Vector2(220, 40), 30, LobbyStyle.Text);
        var field = page.Add(LobbyStyle.Field(new UiTextField(name), placeholder));
        field.FontSize = 32;
        field.Horizontal = HorizontalAlignment.Left;
        // Placing goes by the centre, so half the width is added to keep the left edge at -190: a
        // field 260 wide is centred at -60, one 760 wide at 190.
        field.Place(new Vector2(0.5f, 0.5f), new Vector2(TRACK_LEFT + width / 2, y), new Vector2(width, 64));
        field.ValueChanged += _ => InputChanged?.Invoke(field);
        return field;
    }

    /// <summary>
    /// Draws one tab header and is used twice per tab, for the plain and the gold version. Both get
    /// the same span and name text, so they cover each other exactly; the first tab's is 370 by 70,
    /// centred at (-385, 335).
    /// </summary>
    static void Header(UiElement parent, string name, string caption, (float Left, float Right) span, Vector4 colour, Vector4 textColour)
    {
        var header = parent.Add(new UiPanel(name) { Colour = colour, CornerRadius = 16 });
        header.Place(new Vector2(0.5f, 0.5f), new Vector2((span.Left + span.Right) / 2, (HEADER_BOTTOM + HEADER_TOP) / 2),
            new Vector2(span.Right - span.Left, HEADER_TOP - HEADER_BOTTOM));
        var label = header.Add(new UiLabel(name + "Label")
        {
            Text = caption, FontSize = 32, Bold = true, Colour = textColour, Horizontal = HorizontalAlignment.Centre, WordWrap = false,
        });
        label.Stretch();
    }

    /// <summary>
    /// The position is the label's centre, measured from the parent's centre. Inside a row it
    /// therefore counts from the row's middle and not from the card's.
    /// </summary>
    static UiLabel Label(UiElement parent, string name, string text, Vector2 position, Vector2 size, float fontSize, Vector4 colour, bool bold = false)
    {
        var label = parent.Add(new UiLabel(name) { Text = text, FontSize = fontSize, Colour = colour, Bold = bold, WordWrap = false });
        label.Place(new Vector2(0.5f, 0.5f), position, size);
        return label;
    }
}

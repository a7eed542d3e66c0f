/*
 * Carries the settings between their stored values and the controls of the settings dialog.
 * ShowSettingsInUI fills the controls; from then on SettingChangedByUI receives one changed
 * element at a time, recognises it by its name and writes the value straight into the chosen
 * settings or the player's preferences. The Pairs table serves both directions for the two-state
 * options, so its names must match those of the dialog's elements. ReadSettingsFromUI runs at
 * closing and decides from a comparison of settings texts whether the game settings have to be
 * passed on.
 */
using System.Collections;
using System.Globalization;
using MahjongTable.Engine;
using MahjongTable.Game.Ui;

namespace MahjongTable.Game.Persistence;

/// <summary>The settings in their dialog: shown, changed control by control, and taken up when the dialog closes.</summary>
public sealed partial class Settings
{
    public const string CAPTION_PREFIX = "Settings last changed by: ";
    public const string NEW_WALL_MESSAGE = "Change in Settings will be applied to New Wall";
    const float NEW_WALL_MESSAGE_DELAY = 0.8f;

    /// <summary>Each two-state option of the dialog: the name of its pair of images and the setting it shows.</summary>
    static readonly (string Name, Func<bool> Get, Action<bool> Set)[] Pairs =
    [
        ("DragonsWinds", () => Chosen._dragonWinds, v => Chosen._dragonWinds = v),
        ("FlowersSeasons", () => Chosen._flowerSeasons, v => Chosen._flowerSeasons = v),
        ("Animals", () => Chosen._animals, v => Chosen._animals = v),
        ("Jokers", () => Chosen._jokers, v => Chosen._jokers = v),
        ("RedFives", () => Chosen._redFives, v => Chosen._redFives = v),
        ("Fei", () => Chosen._fei, v => Chosen._fei = v),
        ("Clowns", () => Chosen._clowns, v => Chosen._clowns = v),
        ("Vietnamese", () => Chosen._vietnamese, v => Chosen._vietnamese = v),
        ("SidewaysInExposed", () => Chosen._sidewaysInExposed, v => Chosen._sidewaysInExposed = v),
        ("NobodyPlayers", () => Chosen._nobodyPlayers, v => Chosen._nobodyPlayers = v),
        ("DiscardRows6", () => Chosen._discardRows6, v => Chosen._discardRows6 = v),
        ("Dice3", () => Chosen._dice3, v => Chosen._dice3 = v),
        ("DiscardsAsCounters", () => Chosen._discardsAsCounters, v => Chosen._discardsAsCounters = v),
        ("NumberHints", () => Globals.numberHintsToggle, v => Globals.numberHintsToggle = v),
        ("LeftHanded", () => Globals.leftHanded, v => Globals.leftHanded = v),
        ("NearFinger", () => Globals.TileNearFinger, v => Globals.TileNearFinger = v),
        ("CallButtons", () => Globals.CallButtons, v => Globals.CallButtons = v),
        ("WallNumbers", () => Globals.WallCountLabelsWanted, v => Globals.WallCountLabelsWanted = v),
        ("IndexedDots", () => Globals.IndexedDotsBams, v => Globals.IndexedDotsBams = v),
        ("ConnectionDetails", () => ConnectionDetails, v => ConnectionDetails = v),
    ];

    /// <summary>Set while the dialog is being filled, so that what it shows is not read back as a change.</summary>
    bool _showing;

    /// <summary>The dialog these settings are shown in.</summary>
    public SettingsDialog? Dialog { get; set; }

    /// <summary>
    /// Fills the given panel but does not assign Dialog, which SettingChangedByUI needs before it
    /// accepts any change.
    /// </summary>
    public void ShowSettingsInUI(SettingsDialog panel)
    {
        _showing = true;
        try
        {
            panel.Caption.Text = string.IsNullOrEmpty(_signature) ? "" : CAPTION_PREFIX + _signature;
            panel.InitialScoreInput.Text = string.Format(CultureInfo.InvariantCulture, "{0}", Chosen._initialScore);
            panel.CallsInput.Text = Chosen._callWords;
            // Slider positions count from 1 and the suits code from 0, so code 2 stands at
            // position 3; SettingChangedByUI takes the 1 off again.
            panel.Sliders[SettingsDialog.SLIDER_SUITS].SliderValue = Chosen._numSuitsCode + 1;
            // The slider shows a place in the list of hand sizes, not the size itself. A size that
            // is not in the list gives -1, and the slider then stays where it was.
            var handSize = Array.IndexOf(GameSettingsText.HandSizes, Chosen._tilesInHand);
            if (handSize >= 0) panel.Sliders[SettingsDialog.SLIDER_TILES_IN_HAND].SliderValue = handSize + 1;
            panel.Sliders[SettingsDialog.SLIDER_CALL_VOLUME].SliderValue = Globals.CallVolume;
            panel.Sliders[SettingsDialog.SLIDER_EFFECT_VOLUME].SliderValue = Globals.EffectVolume;
            foreach (var (name, get, _) in Pairs)
            {
                // One image of the pair is active and the other is not; SettingChangedByUI later
                // reads the state back from the On image.
                var on = get();
                panel.Find(name + SettingsDialog.ON)?.SetActive(on);
                panel.Find(name + SettingsDialog.OFF)?.SetActive(!on);
            }
            // Needed here because SettingChangedByUI returns early while _showing is set, so
            // filling the controls does not refresh the figures.
            ShowFigures(panel);
            panel.ShowShiftSpeed();
        }
        finally
        {
            // Cleared even when filling throws; otherwise every later change by the player would
            // be ignored.
            _showing = false;
        }
    }

    /// <summary>A control of the dialog changed: the setting it stands for follows.</summary>
    public void SettingChangedByUI(UiElement input)
    {
        if (_showing || Dialog is not { } panel) return;
        var name = input.Name;
        // An active On image means the option is on: "JokersOn" matches the pair "Jokers" and
        // hands its ActiveSelf to the setter. A name ending in Off matches no branch and merely
        // redraws the figures.
        if (name.EndsWith(SettingsDialog.ON, StringComparison.Ordinal))
        {
            foreach (var (pairName, _, set) in Pairs)
                if (pairName + SettingsDialog.ON == name)
                    set(input.ActiveSelf);
        }
        else if (name == SettingsDialog.CALLS_INPUT) Chosen._callWords = panel.CallsInput.Text.Trim();
        else if (name == SettingsDialog.INITIAL_SCORE_INPUT) Chosen._initialScore = InitialScoreOf(panel.InitialScoreInput.Text);
        else if (panel.Sliders.TryGetValue(name, out var slider))
        {
            var value = slider.SliderValue;
            switch (name)
            {
                case SettingsDialog.SLIDER_SUITS:
                    // Positions 1 to 4 become codes 0 to 3; the clamp keeps any other position
                    // within the codes.
                    Chosen._numSuitsCode = Math.Clamp(value - 1, 0, 3);
                    break;
                case SettingsDialog.SLIDER_TILES_IN_HAND:
                    // The clamp keeps the index inside the list, so a position beyond the last
                    // hand size picks the last one.
                    Chosen._tilesInHand = GameSettingsText.HandSizes[Math.Clamp(value - 1, 0, GameSettingsText.HandSizes.Length - 1)];
                    break;
                case SettingsDialog.SLIDER_CALL_VOLUME:
                    Globals.CallVolume = value;
                    break;
                case SettingsDialog.SLIDER_EFFECT_VOLUME:
                    Globals.EffectVolume = value;
                    break;
            }
        }
        // Redraws all the figures whichever control changed, so the captions and the set size stay
        // in step with the values just written.
        ShowFigures(panel);
    }

    /// <summary>The typed initial score: 0 when empty, and never more than a settings text may carry.</summary>
    static int InitialScoreOf(string text)
    {
        var trimmed = text.Trim();
        // NumberStyles.None accepts digits alone, so "-5" and "1,000" give 0, and so does a number
        // too large for an int. A parsed score is therefore never negative and needs just the
        // upper limit.
        if (trimmed.Length == 0 || !int.TryParse(trimmed, NumberStyles.None, CultureInfo.InvariantCulture, out var score)) return 0;
        return Math.Min(score, GameSettingsText.MAX_INITIAL_SCORE);
    }

    /// <summary>
    /// The dialog closes: changed game settings go to everybody (or, alone, are kept here), and the
    /// preferences take effect and are stored.
    /// </summary>
    public void ReadSettingsFromUI()
    {
        // The controls have already written their values one by one, so nothing is read from them
        // here; differing texts show that a game setting changed.
        if (GameSettingsString != _lastGameSettingsString)
        {
            if (Net.IsConnected)
            {
                PropagateGameSettings();
                if (IsInGame) StartRoutine(ShowNewWallMessage());
            }
            else KeepSettings(LocalPlayerName);
        }
        // Applying needs a running game, but storing happens at every close, whether or not
        // anything changed.
        if (IsInGame) ApplyPreferences();
        SavePreferencesOnDevice();
    }

    IEnumerator ShowNewWallMessage()
    {
        // The wait runs as a routine, so closing the dialog is not held up; if there is no table
        // entry when it ends, the message is dropped.
        yield return Wait.Seconds(NEW_WALL_MESSAGE_DELAY);
        TableSettingsEntry.One?.ShowInfo(NEW_WALL_MESSAGE);
    }

    /// <summary>The numbers the dialog derives from the settings: the sliders' values and the size of the chosen set.</summary>
    static void ShowFigures(SettingsDialog panel)
    {
        var suits = Chosen._numSuitsCode;
        panel.ShowSliderValue(SettingsDialog.SLIDER_SUITS, suits == 0 ? "dots only" : suits == 1 ? "2 suits" : suits == 2 ? "2 suits, 1 and 9" : "3 suits");
        panel.ShowSliderValue(SettingsDialog.SLIDER_TILES_IN_HAND, Number(Chosen._tilesInHand) + " tiles");
        panel.ShowSliderValue(SettingsDialog.SLIDER_CALL_VOLUME, Number(Globals.CallVolume));
        panel.ShowSliderValue(SettingsDialog.SLIDER_EFFECT_VOLUME, Number(Globals.EffectVolume));
        var count = Chosen.TileCount;
        panel.SetSizeCaption.Text = Number(count) + " tiles";
        // The bar takes a percentage: a set of half MAX_TILES gives 50. The 100f makes the
        // division a float one, which keeps the fraction.
        panel.SetSize.ProgressValue = 100f * count / Globals.MAX_TILES;
    }

    static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}

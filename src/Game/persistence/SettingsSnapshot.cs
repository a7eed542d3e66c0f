using static MahjongTable.Game.Persistence.ReloadManager;

namespace MahjongTable.Game.Persistence;

/// <summary>
/// The settings' part of the game snapshot: the call words in effect as a text, and the effective
/// settings as a record of 17 bools and 4 ints, read back with a default for each missing value.
/// </summary>
public static class SettingsSnapshot
{
    public const int DEFAULT_TILE_COUNT = 144;

    public static void SaveTo(SettingStringData settingStrData, ExtraData data)
    {
        settingStrData.Content = Globals.CallWords;
        foreach (var flag in new[]
                 {
                     Globals.dragonWindsToggle, Globals.flowerSeasonsToggle, Globals.animalsToggle, Globals.jokersToggle, Globals.numberHintsToggle,
                     Globals.sidewaysInExposed, Globals.RedFivesToggle, Globals.NobodyPlayers, Globals.TilesInHand == 16, Globals.DiscardRows6,
                     Globals.Dice3, Globals.FeiToggle, Globals.ClownsToggle, Globals.NumSuitsCode == 0, Globals.VietnameseToggle,
                     Globals.DiscardsAsCounters, false,
                 })
            data.SaveBool(flag);
        data.SaveInt(Globals.numTiles);
        data.SaveInt(Globals.initialScore);
        data.SaveInt(Globals.NumSuitsCode);
        data.SaveInt(Globals.TilesInHand);
    }

    /// <summary>
    /// Reads the record into the settings. The record comes from another device, so a suits code,
    /// hand size, initial score or call words outside what this version writes refuse it as a whole
    /// and the settings become the defaults.
    /// </summary>
    /// <returns>What was wrong with a refused record; none when it was read.</returns>
    public static string? RestoreFrom(string? settingStr, ExtraData data, ChosenSettings into)
    {
        var s = new ChosenSettings
        {
            _dragonWinds = data.RestoreBool(true),
            _flowerSeasons = data.RestoreBool(true),
            _animals = data.RestoreBool(false),
            _jokers = data.RestoreBool(false),
        };
        data.RestoreBool(true); // the number hints are a preference of each device
        s._sidewaysInExposed = data.RestoreBool(true);
        s._redFives = data.RestoreBool(false);
        s._nobodyPlayers = data.RestoreBool(false);
        var hand16 = data.RestoreBool(false);
        s._discardRows6 = data.RestoreBool(false);
        s._dice3 = data.RestoreBool(false);
        s._fei = data.RestoreBool(false);
        s._clowns = data.RestoreBool(false);
        var zeroSuits = data.RestoreBool(false);
        s._vietnamese = data.RestoreBool(false);
        s._discardsAsCounters = data.RestoreBool(false);
        data.RestoreBool(false);

        data.RestoreInt(DEFAULT_TILE_COUNT); // the count follows from the settings
        s._initialScore = data.RestoreInt(Settings.INITIAL_SCORE_BY_DEFAULT);
        var suits = data.RestoreInt(-1);
        s._numSuitsCode = suits >= 0 ? suits : zeroSuits ? 0 : 3;
        var hand = data.RestoreInt(-1);
        s._tilesInHand = hand >= 0 ? hand : hand16 ? 16 : 13;
        s._callWords = settingStr ?? "";

        var problem = Check(s);
        into.CopyFrom(problem == null ? s : new ChosenSettings());
        return problem;
    }

    static string? Check(ChosenSettings s)
    {
        if (s._numSuitsCode > 3) return $"suits code {s._numSuitsCode}";
        if (!GameSettingsText.HandSizes.Contains(s._tilesInHand)) return $"tiles in hand {s._tilesInHand}";
        if (s._initialScore is < 0 or > GameSettingsText.MAX_INITIAL_SCORE) return $"initial score {s._initialScore}";
        if (s._callWords.Length > GameSettingsText.MAX_CALL_WORDS_LENGTH) return $"call words of {s._callWords.Length} characters";
        return null;
    }
}

using System.Globalization;
using System.Text;

namespace MahjongTable.Game.Persistence;

/// <summary>
/// The game settings as one text ("SG" on the device and in the settings message):
/// "FLAGS 144 SCORE WORDS SUITS HAND". FLAGS is 16 characters "1" or "0"; the call words have their
/// spaces turned into line feeds so that the field holds none. Older apps wrote fewer flags and fewer
/// fields; what such a text lacks keeps the value it had.
/// </summary>
public static class GameSettingsText
{
    public const int FLAG_COUNT = 16;
    public const int MAX_INITIAL_SCORE = 1_000_000;
    public const int MAX_CALL_WORDS_LENGTH = 200;
    public static readonly int[] HandSizes = [4, 7, 10, 13, 16];

    const int MIN_FLAG_COUNT = 6;
    const int MAX_FIELDS = 6;
    const string FIXED_FIELD = "144";

    public static string Write(ChosenSettings s)
    {
        var flags = new StringBuilder(FLAG_COUNT);
        foreach (var flag in new[]
                 {
                     s._dragonWinds, s._flowerSeasons, s._animals, s._jokers, s._sidewaysInExposed, s._redFives, s._nobodyPlayers,
                     s._tilesInHand == 16, s._discardRows6, s._dice3, s._fei, s._clowns, s._numSuitsCode == 0, s._vietnamese,
                     s._discardsAsCounters, false,
                 })
            flags.Append(flag ? '1' : '0');
        return string.Join(' ', flags.ToString(), FIXED_FIELD, s._initialScore.ToString(CultureInfo.InvariantCulture),
            s._callWords.Replace(' ', '\n'), s._numSuitsCode.ToString(CultureInfo.InvariantCulture),
            s._tilesInHand.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Reads a text into the settings. An absent or empty text changes nothing. The text comes from
    /// another device or an old file, so it is checked first: a text with fewer than six flags, more
    /// fields or flags than this version writes, a flag other than "1" or "0", or a number that does
    /// not parse or lies outside its range is refused as a whole, and the settings become the defaults.
    /// </summary>
    /// <returns>What was wrong with a refused text; none when it was read.</returns>
    public static string? Read(string? text, ChosenSettings into)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var read = into.Copy();
        var problem = ReadChecked(text, read);
        into.CopyFrom(problem == null ? read : new ChosenSettings());
        return problem;
    }

    static string? ReadChecked(string text, ChosenSettings s)
    {
        var fields = text.Split(' ');
        if (fields.Length > MAX_FIELDS) return $"{fields.Length} fields, at most {MAX_FIELDS} expected";
        var flags = fields[0];
        if (flags.Length < MIN_FLAG_COUNT || flags.Length > FLAG_COUNT)
            return $"{flags.Length} flags, {MIN_FLAG_COUNT} to {FLAG_COUNT} expected";
        if (flags.Any(c => c is not ('0' or '1'))) return $"flags \"{flags}\" hold more than 1 and 0";

        bool Flag(int i) => flags[i] == '1';
        s._dragonWinds = Flag(0);
        s._flowerSeasons = Flag(1);
        s._animals = Flag(2);
        s._jokers = Flag(3);
        s._sidewaysInExposed = Flag(4);
        s._redFives = Flag(5);
        if (flags.Length > 6) s._nobodyPlayers = Flag(6);
        if (flags.Length > 7) s._tilesInHand = Flag(7) ? 16 : 13;
        if (flags.Length > 8) s._discardRows6 = Flag(8);
        if (flags.Length > 9) s._dice3 = Flag(9);
        if (flags.Length > 12)
        {
            s._fei = Flag(10);
            s._clowns = Flag(11);
            s._numSuitsCode = Flag(12) ? 0 : 3;
        }
        if (flags.Length > 13) s._vietnamese = Flag(13);
        if (flags.Length > 14) s._discardsAsCounters = Flag(14);

        if (fields.Length < 3 || fields[2].Length == 0) return null;
        if (!TryParse(fields[2], 0, MAX_INITIAL_SCORE, out s._initialScore)) return $"initial score \"{fields[2]}\"";
        if (fields.Length < 4) return null;
        if (fields[3].Length > MAX_CALL_WORDS_LENGTH) return $"call words of {fields[3].Length} characters";
        s._callWords = fields[3].Replace('\n', ' ');
        if (fields.Length < 5 || fields[4].Length == 0) return null;
        if (!TryParse(fields[4], 0, 3, out s._numSuitsCode)) return $"suits code \"{fields[4]}\"";
        if (fields.Length < 6 || fields[5].Length == 0) return null;
        if (!TryParse(fields[5], HandSizes[0], HandSizes[^1], out s._tilesInHand) || !HandSizes.Contains(s._tilesInHand))
            return $"tiles in hand \"{fields[5]}\"";
        return null;
    }

    static bool TryParse(string field, int min, int max, out int value) =>
        int.TryParse(field, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;
}

using System.Globalization;
using System.Text;

namespace MahjongTable.Game.Persistence;

/// <summary>
/// The user's preferences as one text of 12 characters ("SU" on the device): five flags, the call and
/// effect volumes as three characters each, and a last flag. Older apps wrote shorter texts; what
/// such a text lacks reads as its default.
/// </summary>
public static class UserPreferencesText
{
    public const int LENGTH = 12;

    /// <summary>The preferences a device starts with.</summary>
    static readonly GlobalsState Defaults = new();

    public static string Write()
    {
        var text = new StringBuilder(LENGTH);
        text.Append(Flag(Globals.numberHintsToggle)).Append(Flag(Globals.leftHanded)).Append(Flag(Globals.TileNearFinger))
            .Append(Flag(Globals.CallButtons)).Append(Flag(Globals.WallCountLabelsWanted))
            .Append(Globals.VolumeIntToStr(Globals.CallVolume)).Append(Globals.VolumeIntToStr(Globals.EffectVolume))
            .Append(Flag(Globals.IndexedDotsBams));
        return text.ToString();
    }

    /// <summary>
    /// Reads a text into the preferences; one of at most one character changes nothing. The text may
    /// come from an old or damaged file: one longer than this version writes, or with a flag other
    /// than "1" or "0", reads as the defaults; a volume that does not parse or lies outside 0–100
    /// reads as its default.
    /// </summary>
    /// <returns>What was wrong with the text; none when it read as it stands.</returns>
    public static string? Read(string? text)
    {
        if (text == null || text.Length <= 1) return null;
        if (text.Length > LENGTH || !FlagsAreValid(text))
        {
            ReadDefaults();
            return text.Length > LENGTH ? $"{text.Length} characters, at most {LENGTH} expected" : $"flags in \"{text}\" hold more than 1 and 0";
        }
        string? problem = null;
        Globals.numberHintsToggle = text[0] == '1';
        Globals.leftHanded = text[1] == '1';
        Globals.TileNearFinger = text.Length < 3 || text[2] == '1';
        Globals.CallButtons = text.Length <= 3 || text[3] == '1';
        Globals.WallCountLabelsWanted = text.Length <= 4 || text[4] == '1';
        Globals.CallVolume = text.Length >= 8 ? Volume(text.Substring(5, 3), Defaults.CallVolume, ref problem) : Defaults.CallVolume;
        Globals.EffectVolume = text.Length >= 11 ? Volume(text.Substring(8, 3), Defaults.EffectVolume, ref problem) : Defaults.EffectVolume;
        Globals.IndexedDotsBams = text.Length > 11 && text[11] == '1';
        return problem;
    }

    static bool FlagsAreValid(string text)
    {
        foreach (var position in new[] { 0, 1, 2, 3, 4, 11 })
            if (position < text.Length && text[position] is not ('0' or '1'))
                return false;
        return true;
    }

    static int Volume(string field, int defaultValue, ref string? problem)
    {
        if (int.TryParse(field.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var volume) && volume is >= 0 and <= 100)
            return volume;
        problem ??= $"volume \"{field}\"";
        return defaultValue;
    }

    static void ReadDefaults()
    {
        Globals.numberHintsToggle = Defaults.numberHintsToggle;
        Globals.leftHanded = Defaults.leftHanded;
        Globals.TileNearFinger = Defaults.TileNearFinger;
        Globals.CallButtons = Defaults.CallButtons;
        Globals.WallCountLabelsWanted = Defaults.WallCountLabelsWanted;
        Globals.IndexedDotsBams = Defaults.IndexedDotsBams;
        Globals.CallVolume = Defaults.CallVolume;
        Globals.EffectVolume = Defaults.EffectVolume;
    }

    static char Flag(bool value) => value ? '1' : '0';
}

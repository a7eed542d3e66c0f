namespace MahjongTable.Game.Tiles;

/// <summary>
/// Which face a tile shows under the appearance settings. The ordinary faces (suits, honours, flowers
/// and seasons) come from the basic or the indexed atlas; the special faces (animals, jokers, fei,
/// clowns, the further jokers, and the red fives while they are on) have one look each.
/// </summary>
public static class TileFaceRules
{
    public const int FIRST_DOTS = 21;
    public const int LAST_BAMBOOS = 39;
    public const int LAST_SEASON = 68;
    public const int FIRST_SPECIAL = 69;
    public const int LAST_SPECIAL = 98;

    /// <summary>The two-digit tile code of a tile object's or template's name ("Mahjong25a(Clone)" → 25), −1 when there is none.</summary>
    public static int TileCode(string name) =>
        name.Length >= 9 && char.IsAsciiDigit(name[7]) && char.IsAsciiDigit(name[8]) ? (name[7] - '0') * 10 + (name[8] - '0') : -1;

    /// <summary>The first copy of a suit five, which can show a red face.</summary>
    public static bool IsRedFive(string name) => name.Length >= 10 && name[8] == '5' && name[9] == 'a' && TileCode(name) is 15 or 25 or 35;

    static bool IsDotsOrBamboos(int code) => code is >= FIRST_DOTS and <= LAST_BAMBOOS;

    /// <summary>
    /// The ordinary face of a tile: dots and bamboos follow the indexed-dots-and-bamboos setting, the
    /// others the number hints. None for the special faces, and for a red five while red fives are on.
    /// </summary>
    public static TileFace? OrdinaryFace(TileFaceLayout layout, string name, bool redFives, bool indexedDotsBams, bool numberHints)
    {
        var code = TileCode(name);
        if (code < 11 || code > LAST_SEASON) return null;
        if (redFives && IsRedFive(name)) return null;
        var indexed = IsDotsOrBamboos(code) ? indexedDotsBams : numberHints;
        return layout.Find(Key(code), indexed ? TileFaceLayout.INDEXED : TileFaceLayout.BASIC);
    }

    /// <summary>
    /// The special face of a tile: animals, jokers, fei, clowns and the further jokers always, the red
    /// fives while red fives are on (the red dots and bamboos in the indexed look with indexed dots and
    /// bamboos, the red character with number hints). None for every other tile.
    /// </summary>
    public static TileFace? SpecialFace(TileFaceLayout layout, string name, bool redFives, bool indexedDotsBams, bool numberHints)
    {
        var code = TileCode(name);
        if (redFives && IsRedFive(name))
        {
            var indexed = IsDotsOrBamboos(code) ? indexedDotsBams : numberHints;
            return layout.Find(Key(code) + "a", indexed ? TileFaceLayout.INDEXED : TileFaceLayout.BASIC);
        }
        if (code < FIRST_SPECIAL || code > LAST_SPECIAL) return null;
        return layout.Find(Key(code), numberHints ? TileFaceLayout.INDEXED : TileFaceLayout.BASIC);
    }

    /// <summary>The face a template starts with: the plain basic face of its code.</summary>
    public static TileFace? TemplateFace(TileFaceLayout layout, string name)
    {
        var code = TileCode(name);
        return code < 0 ? null : layout.Find(Key(code), TileFaceLayout.BASIC);
    }

    static string Key(int code) => code.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
}

namespace MahjongTable.Game;

/// <summary>The size of the tile set under the current game settings.</summary>
public static partial class Globals
{
    /// <summary>The size of the set with every optional group in it.</summary>
    public const int MAX_TILES = 180;

    /// <summary>Recomputes <see cref="numTiles"/> from the settings; the defaults give 144, everything on 180.</summary>
    public static void UpdateNumTiles() =>
        numTiles = CountTiles(NumSuitsCode, dragonWindsToggle, flowerSeasonsToggle, animalsToggle, jokersToggle, FeiToggle, ClownsToggle,
            VietnameseToggle);

    /// <summary>How many tiles a set of these groups holds.</summary>
    public static int CountTiles(int suitsCode, bool dragonWinds, bool flowerSeasons, bool animals, bool jokers, bool fei, bool clowns,
        bool vietnamese)
    {
        var count = suitsCode switch
        {
            0 => 36,
            1 => 72,
            2 => 80,
            3 => 108,
            _ => 0,
        };
        if (dragonWinds) count += 4 * (NUMBER_WINDS + NUMBER_DRAGONS);
        if (flowerSeasons) count += NUMBER_FLOWERS + NUMBER_SEASONS;
        if (animals) count += NUMBER_ANIMALS;
        if (jokers) count += NUMBER_JOKERS;
        if (fei) count += NUMBER_FEI;
        if (clowns) count += NUMBER_CLOWNS;
        if (vietnamese) count += NUMBER_VIETNAMESE;
        return count;
    }
}

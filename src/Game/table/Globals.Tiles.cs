namespace MahjongTable.Game;

/// <summary>The size of the tile set under the current game settings.</summary>
public static partial class Globals
{
    /// <summary>Recomputes <see cref="numTiles"/> from the settings; the defaults give 144, everything on 180.</summary>
    public static void UpdateNumTiles()
    {
        var count = NumSuitsCode switch
        {
            0 => 36,
            1 => 72,
            2 => 80,
            3 => 108,
            _ => 0,
        };
        if (dragonWindsToggle) count += 4 * (NUMBER_WINDS + NUMBER_DRAGONS);
        if (flowerSeasonsToggle) count += NUMBER_FLOWERS + NUMBER_SEASONS;
        if (animalsToggle) count += NUMBER_ANIMALS;
        if (jokersToggle) count += NUMBER_JOKERS;
        if (FeiToggle) count += NUMBER_FEI;
        if (ClownsToggle) count += NUMBER_CLOWNS;
        if (VietnameseToggle) count += NUMBER_VIETNAMESE;
        numTiles = count;
    }
}

/*
 * Gates the options stored in S by support flags, on both reading and writing. Reading masks a
 * stored value without changing it, so it shows again once its flag is set; writing without the
 * flag stores the fallback, and the choice is lost. No setter here recomputes numTiles:
 * UpdateNumTiles must run afterwards.
 */
namespace MahjongTable.Game;

/// <summary>Setting accessors: each combines the stored value with what every app at the table supports.</summary>
public static partial class Globals
{
    public static bool FeiToggle
    {
        get => S._feiToggle && S._supportsMalaysian;
        set => S._feiToggle = value && S._supportsMalaysian;
    }

    public static bool ClownsToggle
    {
        get => S._clownsToggle && S._supportsMalaysian;
        set => S._clownsToggle = value && S._supportsMalaysian;
    }

    public static bool VietnameseToggle
    {
        get => S._vietnameseToggle && S._supportsVietnamese;
        set => S._vietnameseToggle = value && S._supportsVietnamese;
    }

    /// <summary>
    /// Inverted against the other toggles: without support for switching it off, it reads and
    /// stores true.
    /// </summary>
    public static bool NobodyPlayers
    {
        get => S._nobodyPlayers || !S._supportsNobodyPlayersOff;
        set => S._nobodyPlayers = value || !S._supportsNobodyPlayersOff;
    }

    public static bool DiscardRows6
    {
        get => S._discardRows6 && S._supportsDiscardRows6On;
        set => S._discardRows6 = value && S._supportsDiscardRows6On;
    }

    public static bool Dice3
    {
        get => S._dice3 && S._supportsDice3On;
        set => S._dice3 = value && S._supportsDice3On;
    }

    public static bool SupportsDice3 => S._supportsDice3On;

    /// <summary>Which suits are in the set; an app without the choice only knows all three, or dots alone.</summary>
    public static int NumSuitsCode
    {
        get => S._supportsNumSuitsCode ? S._numSuitsCode : ReducedSuitsCode(S._numSuitsCode);
        set => S._numSuitsCode = S._supportsNumSuitsCode ? value : ReducedSuitsCode(value);
    }

    /// <summary>
    /// Code 1 becomes 3, so CountTiles starts from 108 tiles instead of 72; code 0 stays 0 only
    /// with _supportsMalaysian.
    /// </summary>
    static int ReducedSuitsCode(int code) => S._supportsMalaysian && code <= 0 ? 0 : 3;

    public static int TilesInHand
    {
        get
        {
            if (S._supportsTilesInHand) return S._tilesInHand;
            if (!S._supportsHand16TilesOn) return 13;
            // With only 16-tile support, a stored 12 or less reads as 13, while 14 passes
            // unchanged.
            return S._tilesInHand > 12 ? S._tilesInHand : 13;
        }
        set
        {
            if (S._supportsTilesInHand) S._tilesInHand = value;
            else S._tilesInHand = S._supportsHand16TilesOn && value > 13 ? value : 13;
        }
    }

    public static bool Hand16Tiles => TilesInHand == 16;

    /// <summary>
    /// Only exactly 16 tiles shrinks the hand: width falls from 0.037 to about 0.0313.
    /// </summary>
    public static float HandScale => Hand16Tiles ? 0.93f : 1.1f;
    public static float width => HandScale * 0.037f / 1.1f;
    public static float HandHeight => HandScale * 0.05f / 1.1f;
    public static float playerTileY => S._handElevation * HandScale / 1.1f;
    public static float HandCentre => Hand16Tiles ? 0.009f : 0.006f;
}

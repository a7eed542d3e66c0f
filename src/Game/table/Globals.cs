/*
 * Gives the table code static names for values that live in a GlobalsState object belonging to the
 * device. The constants are the same on every device; the properties here go through S to the
 * current device's object and return a reference to one of its fields, so they can be assigned
 * without a setter. The lookup is repeated on each access, so the same name reaches another object
 * once Device.Current changes. An assignment lands straight in the field with no check or
 * notification, so the writer must keep the value in range and refresh whatever depends on it.
 */
using System.Numerics;
using MahjongTable.Engine;

namespace MahjongTable.Game;

/// <summary>
/// The table's fixed dimensions, the device's copies of the game settings and preferences, and the
/// small pointer and layout helpers every part of the table uses. The values belong to the current
/// device; the fields read and write through references, so they behave like plain fields.
/// </summary>
public static partial class Globals
{
    public const float WALL_POSITION = 0.23f;
    public const float WALL_TILE_WIDTH = 0.02f;
    public const float tileHeight = 0.0124f;
    public const float OFF_TABLE = 0.398f;
    /// <summary>
    /// Negative, so below the table top, which LocalFrame puts at height 0; DICE_ELEVATION is the
    /// height above it.
    /// </summary>
    public const float HIDDEN_DICE_ELEVATION = -0.02f;
    public const float DICE_ELEVATION = 0.011f;
    public const float DICE_HORZ_POS = 0.326f;
    public const float DICE_VERT_POS = 0.32f;
    public const float DICE_SPREAD = 0.0135f;
    public const float TEXT_SCALE = 0.0069f;
    /// <summary>
    /// Only 0.0019 more than tileHeight but not derived from it, so a change to one does not carry
    /// over to the other.
    /// </summary>
    public const float TEXT_Y = 0.0143f;
    public const float TEXT_Y_UP = 0.042f;
    public const float MAX_DOUBLE_TOUCH_TIME = 0.3f;
    public const float CANVAS_HEIGHT = 1024;
    public const float LOGIN_CANVAS_HEIGHT = 1080;
    /// <summary>
    /// The cushion sizes are fixed; HasBottomCushion and HasCushion tell whether the margins are in
    /// use.
    /// </summary>
    public const float BOTTOM_CUSHION = 56;
    public const float SIDE_CUSHION = 85;
    public const int HIDDEN_TILES_LAYER = 10;
    public const int ALL_TILES_LAYER = 11;
    /// <summary>
    /// These counts do not change with the toggles, and numTiles is stored separately rather than
    /// worked out from them here.
    /// </summary>
    public const int NUMBER_WINDS = 4;
    public const int NUMBER_DRAGONS = 3;
    public const int NUMBER_FLOWERS = 4;
    public const int NUMBER_SEASONS = 4;
    public const int NUMBER_ANIMALS = 4;
    public const int NUMBER_JOKERS = 8;
    public const int NUMBER_FEI = 4;
    public const int NUMBER_CLOWNS = 4;
    public const int NUMBER_VIETNAMESE = 16;
    /// <summary>
    /// The same number as TIMESTAMP_WRAP_WINDOW, but an independent constant: changing one leaves
    /// the other alone.
    /// </summary>
    public const int PLAYER_RECONNECT_TTL = 10000000;

    /// <summary>
    /// Do not keep a ref local from these properties across a change of device: it stays bound to
    /// the earlier device's field, while a fresh access finds the new one.
    /// </summary>
    static GlobalsState S => Device.Current.Single<GlobalsState>();

    public static ref int numTiles => ref S.numTiles;
    public static ref float tableLimit => ref S.tableLimit;
    public static ref Camera? myCamera => ref S.myCamera;
    public static ref bool toggleCamera => ref S.toggleCamera;
    public static ref string? roomName => ref S.roomName;
    public static ref bool LastSeenPlaying => ref S.LastSeenPlaying;

    /// <summary>Whether the side margins of the screen are in use.</summary>
    public static ref bool HasCushion => ref S.hasCushion;

    /// <summary>Whether the bottom margin of the screen is in use.</summary>
    public static ref bool HasBottomCushion => ref S.hasBottomCushion;

    public static ref bool dragonWindsToggle => ref S.dragonWindsToggle;
    public static ref bool flowerSeasonsToggle => ref S.flowerSeasonsToggle;
    public static ref bool animalsToggle => ref S.animalsToggle;
    public static ref bool jokersToggle => ref S.jokersToggle;
    public static ref bool RedFivesToggle => ref S.RedFivesToggle;
    public static ref bool sidewaysInExposed => ref S.sidewaysInExposed;
    /// <summary>
    /// TableDump does not read this copy; it restores the initial score from the snapshot's own
    /// settings record.
    /// </summary>
    public static ref int initialScore => ref S.initialScore;
    public static ref string CallWords => ref S.CallWords;
    public static ref bool DiscardsAsCounters => ref S.DiscardsAsCounters;
    public static ref bool _feiToggle => ref S._feiToggle;
    public static ref bool _clownsToggle => ref S._clownsToggle;
    public static ref bool _vietnameseToggle => ref S._vietnameseToggle;
    public static ref bool _nobodyPlayers => ref S._nobodyPlayers;
    public static ref bool _discardRows6 => ref S._discardRows6;
    public static ref bool _dice3 => ref S._dice3;
    public static ref int _numSuitsCode => ref S._numSuitsCode;
    public static ref int _tilesInHand => ref S._tilesInHand;
    public static ref float _handElevation => ref S._handElevation;

    /// <summary>
    /// A flag here is separate from the setting it concerns: assigning _dice3, for example, leaves
    /// _supportsDice3On as it was, so code that needs both must test both.
    /// </summary>
    public static ref bool DecimalScores => ref S.DecimalScores;
    public static ref bool WallCountLabels => ref S.WallCountLabels;
    public static ref bool DiceSound => ref S.DiceSound;
    public static ref bool _supportsMalaysian => ref S._supportsMalaysian;
    public static ref bool _supportsVietnamese => ref S._supportsVietnamese;
    public static ref bool _supportsNobodyPlayersOff => ref S._supportsNobodyPlayersOff;
    public static ref bool _supportsHand16TilesOn => ref S._supportsHand16TilesOn;
    public static ref bool _supportsDiscardRows6On => ref S._supportsDiscardRows6On;
    public static ref bool _supportsDice3On => ref S._supportsDice3On;
    public static ref bool _supportsNumSuitsCode => ref S._supportsNumSuitsCode;
    public static ref bool _supportsTilesInHand => ref S._supportsTilesInHand;

    public static ref bool numberHintsToggle => ref S.numberHintsToggle;
    public static ref bool leftHanded => ref S.leftHanded;
    public static ref bool TileNearFinger => ref S.TileNearFinger;
    public static ref bool CallButtons => ref S.CallButtons;
    /// <summary>
    /// The user's wish only; WallCountLabels holds whether the feature is available at the table,
    /// and neither follows the other.
    /// </summary>
    public static ref bool WallCountLabelsWanted => ref S.WallCountLabelsWanted;
    public static ref bool IndexedDotsBams => ref S.IndexedDotsBams;
    public static ref int CallVolume => ref S.CallVolume;
    public static ref int EffectVolume => ref S.EffectVolume;
}

/*
 * Holds the storage behind the properties of Globals, which return references into it. The members
 * must therefore stay writable fields of exactly the type Globals declares, since C# cannot take a
 * ref to a property. A new value needs both a field here and a matching property there.
 */
using MahjongTable.Engine;

namespace MahjongTable.Game;

/// <summary>The values <see cref="Globals"/> keeps, one set per device, with their starting values.</summary>
public sealed class GlobalsState
{
    /// <summary>
    /// Agrees with the toggles below as they start: 108 suit tiles, 28 winds and dragons and 8
    /// flowers and seasons make 144. Changing a toggle does not recount it.
    /// </summary>
    public int numTiles = 144;
    /// <summary>
    /// Starts between DICE_HORZ_POS (0.326) and OFF_TABLE (0.398), constants that do not move with
    /// it.
    /// </summary>
    public float tableLimit = 0.35f;
    public Camera? myCamera;
    public bool toggleCamera;
    public string? roomName;
    public bool LastSeenPlaying;

    // Screen margins, switched by the screen adjuster.
    public bool hasCushion;
    public bool hasBottomCushion;

    // Game settings.
    public bool dragonWindsToggle = true;
    public bool flowerSeasonsToggle = true;
    public bool animalsToggle;
    public bool jokersToggle;
    public bool RedFivesToggle;
    public bool sidewaysInExposed = true;
    public int initialScore = 5000;
    public string CallWords = "";
    public bool DiscardsAsCounters;
    public bool _feiToggle;
    public bool _clownsToggle;
    public bool _vietnameseToggle;
    public bool _nobodyPlayers;
    public bool _discardRows6;
    public bool _dice3;
    public int _numSuitsCode = 3;
    public int _tilesInHand = 13;
    public float _handElevation = 0.015f;

    // Features that an older app at the table may lack.
    public bool DecimalScores = true;
    /// <summary>
    /// Starting at true means a feature counts as supported until other code clears its flag.
    /// </summary>
    public bool WallCountLabels = true;
    public bool DiceSound = true;
    public bool _supportsMalaysian = true;
    public bool _supportsVietnamese = true;
    public bool _supportsNobodyPlayersOff = true;
    public bool _supportsHand16TilesOn = true;
    public bool _supportsDiscardRows6On = true;
    public bool _supportsDice3On = true;
    public bool _supportsNumSuitsCode = true;
    public bool _supportsTilesInHand = true;

    // User preferences.
    public bool numberHintsToggle = true;
    public bool leftHanded;
    public bool TileNearFinger = true;
    public bool CallButtons = true;
    public bool WallCountLabelsWanted = true;
    public bool IndexedDotsBams;
    public int CallVolume = 50;
    /// <summary>
    /// Has no initialiser, so it starts at 0, whereas CallVolume starts at 50.
    /// </summary>
    public int EffectVolume;
}

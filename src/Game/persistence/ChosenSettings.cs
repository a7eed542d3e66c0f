namespace MahjongTable.Game.Persistence;

/// <summary>
/// The game settings as the players chose them, one set per device. They become the table's effective
/// values (<see cref="Globals"/>) only when a wall is built, limited by what every app at the table supports.
/// </summary>
public sealed class ChosenSettings
{
    public const string DEFAULT_CALL_WORDS = "chow pung kong flower mahjong";

    public bool _dragonWinds = true;
    public bool _flowerSeasons = true;
    public bool _animals;
    public bool _jokers;
    public bool _redFives;
    public bool _fei;
    public bool _clowns;
    public bool _vietnamese;
    public bool _sidewaysInExposed = true;
    public bool _nobodyPlayers;
    public bool _discardRows6;
    public bool _dice3;
    public bool _discardsAsCounters;
    public int _numSuitsCode = 3;
    public int _tilesInHand = 13;
    public int _initialScore = Settings.INITIAL_SCORE_BY_DEFAULT;
    public string _callWords = DEFAULT_CALL_WORDS;

    /// <summary>Every setting from another set, as when a text was read into a scratch copy.</summary>
    public void CopyFrom(ChosenSettings other)
    {
        _dragonWinds = other._dragonWinds;
        _flowerSeasons = other._flowerSeasons;
        _animals = other._animals;
        _jokers = other._jokers;
        _redFives = other._redFives;
        _fei = other._fei;
        _clowns = other._clowns;
        _vietnamese = other._vietnamese;
        _sidewaysInExposed = other._sidewaysInExposed;
        _nobodyPlayers = other._nobodyPlayers;
        _discardRows6 = other._discardRows6;
        _dice3 = other._dice3;
        _discardsAsCounters = other._discardsAsCounters;
        _numSuitsCode = other._numSuitsCode;
        _tilesInHand = other._tilesInHand;
        _initialScore = other._initialScore;
        _callWords = other._callWords;
    }

    public ChosenSettings Copy()
    {
        var copy = new ChosenSettings();
        copy.CopyFrom(this);
        return copy;
    }

    /// <summary>How many tiles the chosen groups make, before the features of older apps are taken off.</summary>
    public int TileCount => Globals.CountTiles(_numSuitsCode, _dragonWinds, _flowerSeasons, _animals, _jokers, _fei, _clowns, _vietnamese);

    /// <summary>
    /// Makes these the table's effective values. The setting accessors of <see cref="Globals"/> apply
    /// the features of the oldest app at the table: empty seats take part when some app cannot switch
    /// them off, six-row discards and a third die only when all apps have them, and so on.
    /// </summary>
    public void ApplyAsEffective()
    {
        Globals.dragonWindsToggle = _dragonWinds;
        Globals.flowerSeasonsToggle = _flowerSeasons;
        Globals.animalsToggle = _animals;
        Globals.jokersToggle = _jokers;
        Globals.RedFivesToggle = _redFives;
        Globals.sidewaysInExposed = _sidewaysInExposed;
        Globals.NobodyPlayers = _nobodyPlayers;
        Globals.DiscardRows6 = _discardRows6;
        Globals.Dice3 = _dice3;
        Globals.FeiToggle = _fei;
        Globals.ClownsToggle = _clowns;
        Globals.VietnameseToggle = _vietnamese;
        Globals.DiscardsAsCounters = _discardsAsCounters;
        Globals.initialScore = _initialScore;
        Globals.CallWords = _callWords;
        Globals.NumSuitsCode = _numSuitsCode;
        Globals.TilesInHand = _tilesInHand;
        Globals.UpdateNumTiles();
    }
}

using System.Numerics;
using MahjongTable.Engine;

namespace MahjongTable.Game.Persistence;

public sealed partial class ReloadManager
{
    /// <summary>
    /// The description of the table: its tiles, dice, seat names, call words and the records of the table
    /// controller, the scores, the settings, the round indicator and the repeat counters. Every update
    /// marks the transaction, so a copy is never taken in the middle of one.
    /// </summary>
    public sealed partial class GameData
    {
        public const int NUM_DICE = 3;

        internal readonly Dictionary<int, TileData> _tiles = new();
        internal DiceData[] _dice = new DiceData[NUM_DICE];
        internal NameData _names = new();
        internal SettingStringData _settingString = new();
        internal ExtraData _gameExtra = new();
        internal ExtraData _scoreExtra = new();
        internal ExtraData _settingsExtra = new();
        internal ExtraData _roundExtra = new();
        internal ExtraData _repeatExtra = new();
        Transaction _transaction;

        /// <summary>The owners that fill the records and restore them on a reload.</summary>
        readonly SnapshotParts? _parts;

        public GameData() { }

        internal GameData(SnapshotParts? parts) => _parts = parts;

        /// <summary>The update marker: a copy is refused while an update is in progress or when the counter moved.</summary>
        public Transaction TheTransaction => _transaction;

        public IReadOnlyDictionary<int, TileData> Tiles => _tiles;
        public IReadOnlyList<DiceData> Dice => _dice;
        public NameData Names => _names;
        public SettingStringData SettingString => _settingString;
        public ExtraData GameExtra => _gameExtra;
        public ExtraData ScoreExtra => _scoreExtra;
        public ExtraData SettingsExtra => _settingsExtra;
        public ExtraData RoundExtra => _roundExtra;
        public ExtraData RepeatExtra => _repeatExtra;

        /// <summary>Enters a tile when its object comes into being, under the name of its template.</summary>
        public void AddTile(int tileIdx, string tileName) => Update(() => _tiles[tileIdx] = new TileData { _name = tileName });

        public void RemoveTile(int tileIdx) => Update(() => _tiles.Remove(tileIdx));

        /// <summary>Records where a tile lies and its tag, with the records that go with it.</summary>
        public void UpdateTile(int tileIdx, Transform transform, string tag) => Update(() =>
        {
            if (!_tiles.TryGetValue(tileIdx, out var tile)) return;
            tile._position = transform.Position;
            tile._euler = transform.EulerAngles;
            tile._scale = transform.LocalScale;
            tile._tag = tag;
            UpdateExtraData(tileIdx);
        });

        /// <summary>Records where a tile is going to lie, before its owner has moved it there.</summary>
        public void UpdateTilePlacement(int tileIdx, Vector3 position, Vector3 euler, float scale) => Update(() =>
        {
            if (!_tiles.TryGetValue(tileIdx, out var tile)) return;
            tile._position = position;
            tile._euler = euler;
            tile._scale = scale;
            UpdateExtraData(tileIdx);
        });

        /// <summary>Refreshes the table's game data and the tile's own record from the table.</summary>
        public void UpdateExtraData(int tileIdx) => Update(() =>
        {
            if (_parts?.Table is not { } table) return;
            _gameExtra = new ExtraData();
            table.SaveGameDataTo(_gameExtra);
            if (!_tiles.TryGetValue(tileIdx, out var tile)) return;
            tile._tileExtra = new ExtraData();
            table.SaveTileDataTo(tile._tileExtra, tileIdx);
        });

        public void UpdateDice(int diceIdx, Vector3 position, Vector3 euler) => Update(() =>
        {
            if (diceIdx is >= 0 and < NUM_DICE) _dice[diceIdx] = new DiceData { _position = position, _euler = euler };
        });

        public void UpdateNames(IEnumerable<string> names) => Update(() => _names = new NameData(names));

        /// <summary>Refreshes the table's game data after the wall ends, piles or counters changed.</summary>
        public void UpdateTrackingData() => Update(() =>
        {
            if (_parts?.Table is not { } table) return;
            _gameExtra = new ExtraData();
            table.SaveGameDataTo(_gameExtra);
        });

        public void UpdateScoreData() => Update(() => _scoreExtra = SnapshotParts.Record(_parts?.Score) ?? _scoreExtra);

        public void UpdateRoundData() => Update(() => _roundExtra = SnapshotParts.Record(_parts?.Round) ?? _roundExtra);

        public void UpdateRepeatData() => Update(() => _repeatExtra = SnapshotParts.Record(_parts?.Repeat) ?? _repeatExtra);

        public void UpdateSettingsData() => Update(() =>
        {
            if (_parts?.Settings is not { } settings) return;
            var words = new SettingStringData();
            var data = new ExtraData();
            settings.SaveSettingsDataTo(words, data);
            _settingString = words;
            _settingsExtra = data;
        });

        /// <summary>A deep copy: nothing in it changes when this description does.</summary>
        public GameData Duplicate()
        {
            var copy = new GameData(_parts)
            {
                _dice = (DiceData[])_dice.Clone(),
                _names = new NameData(_names._names),
                _settingString = new SettingStringData { Content = _settingString.Content },
                _gameExtra = _gameExtra.Duplicate(),
                _scoreExtra = _scoreExtra.Duplicate(),
                _settingsExtra = _settingsExtra.Duplicate(),
                _roundExtra = _roundExtra.Duplicate(),
                _repeatExtra = _repeatExtra.Duplicate(),
                _transaction = _transaction,
            };
            foreach (var (tileIdx, tile) in _tiles)
                copy._tiles[tileIdx] = tile.Duplicate();
            return copy;
        }

        // Updates nest (a tile's pose update refreshes its records): the outermost one ends the mark.
        int _depth;

        void Update(Action change)
        {
            if (_depth++ == 0) _transaction.InProgress = true;
            try
            {
                change();
            }
            finally
            {
                if (--_depth == 0) _transaction.InProgress = false;
            }
        }
    }
}

using System.Globalization;
using System.Numerics;
using MahjongTable.Engine;

namespace MahjongTable.Game.Persistence;

public sealed partial class ReloadManager
{
    public sealed partial class GameData
    {
        /// <summary>The index of each record of the table's pieces under "E{0}" in the device store.</summary>
        public const int GAME_RECORD = -1, SCORE_RECORD = -2, SETTINGS_RECORD = -3, ROUND_RECORD = -4, REPEAT_RECORD = -5;

        /// <summary>A table seats at most this many players.</summary>
        public const int MAX_SEATS = 4;

        /// <summary>Where a missing die lies: hidden below the table.</summary>
        public static readonly Vector3 HIDDEN_DIE_POSITION = new(0, -0.02f, 0);

        /// <summary>
        /// Writes the description to the device store: the tiles under their indexes, the three dice, the
        /// names, the call words and the five records. Keys of an earlier, larger save stay.
        /// </summary>
        public void MakeSnapshot()
        {
            var store = Device.Current.Preferences;
            var count = _tiles.Count == 0 ? 0 : _tiles.Keys.Max() + 1;
            store.SetInt("TC", count);
            foreach (var (tileIdx, tile) in _tiles)
            {
                var key = "T" + Number(tileIdx);
                store.SetString(key + "n", tile._name);
                SetVector(store, key + "p", tile._position);
                SetVector(store, key + "e", tile._euler);
                store.SetFloat(key + "s", tile._scale);
                store.SetString(key + "t", tile._tag);
                tile._tileExtra.MakeSnapshot(tileIdx);
            }
            for (var diceIdx = 0; diceIdx < NUM_DICE; diceIdx++)
            {
                SetVector(store, "D" + Number(diceIdx) + "p", _dice[diceIdx]._position);
                SetVector(store, "D" + Number(diceIdx) + "e", _dice[diceIdx]._euler);
            }
            store.SetInt("NC", _names._names.Count);
            for (var seat = 0; seat < _names._names.Count; seat++)
                store.SetString("N" + Number(seat), _names._names[seat]);
            store.SetString("CL", _settingString.Content);
            _gameExtra.MakeSnapshot(GAME_RECORD);
            _scoreExtra.MakeSnapshot(SCORE_RECORD);
            _settingsExtra.MakeSnapshot(SETTINGS_RECORD);
            _roundExtra.MakeSnapshot(ROUND_RECORD);
            _repeatExtra.MakeSnapshot(REPEAT_RECORD);
        }

        /// <summary>
        /// Reads a description back from the device store: tiles 0 to "TC" − 1 that have a name, the dice
        /// (a missing one hidden below the table), the names, the call words and the records. None when no
        /// names were ever saved. The store may be an old or damaged file: a tile count beyond any set, or
        /// more seats than a table has, gives none with a warning; a value that cannot be read reads as its
        /// default, with one warning for the whole description.
        /// </summary>
        public static GameData? LoadFromSnapshot(SnapshotParts parts, int maxTiles)
        {
            var store = Device.Current.Preferences;
            var names = store.GetInt("NC");
            if (names <= 0) return null;
            var count = store.GetInt("TC");
            if (count < 0 || count > maxTiles || names > MAX_SEATS)
            {
                Device.Current.Log.Warning($"the stored table names {count} tiles and {names} seats; it is not read");
                return null;
            }
            var unreadable = new List<string>();
            var data = new GameData(parts);
            for (var tileIdx = 0; tileIdx < count; tileIdx++)
            {
                var key = "T" + Number(tileIdx);
                var name = store.GetString(key + "n");
                // A slot without a tile (a game whose last tiles were never re-created) has no record.
                if (name.Length == 0) continue;
                var tile = new TileData
                {
                    _name = name,
                    _position = GetVector(store, key + "p", Vector3.Zero, unreadable),
                    _euler = GetVector(store, key + "e", Vector3.Zero, unreadable),
                    _scale = Finite(store, key + "s", 0, unreadable),
                    _tag = store.GetString(key + "t"),
                };
                tile._tileExtra.InitFromSnapshot(tileIdx);
                if (tile._tileExtra.HasUnreadablePieces) unreadable.Add(RecordKeyOf(tileIdx));
                data._tiles[tileIdx] = tile;
            }
            for (var diceIdx = 0; diceIdx < NUM_DICE; diceIdx++)
                data._dice[diceIdx] = new DiceData
                {
                    _position = GetVector(store, "D" + Number(diceIdx) + "p", HIDDEN_DIE_POSITION, unreadable),
                    _euler = GetVector(store, "D" + Number(diceIdx) + "e", Vector3.Zero, unreadable),
                };
            data._names = new NameData(Enumerable.Range(0, names).Select(seat => store.GetString("N" + Number(seat))));
            data._settingString = new SettingStringData { Content = store.GetString("CL") };
            foreach (var (record, idx) in new[]
                     {
                         (data._gameExtra, GAME_RECORD), (data._scoreExtra, SCORE_RECORD), (data._settingsExtra, SETTINGS_RECORD),
                         (data._roundExtra, ROUND_RECORD), (data._repeatExtra, REPEAT_RECORD),
                     })
            {
                record.InitFromSnapshot(idx);
                if (record.HasUnreadablePieces) unreadable.Add(RecordKeyOf(idx));
            }
            if (unreadable.Count > 0)
                Device.Current.Log.Warning($"the stored table has values that cannot be read ({string.Join(", ", unreadable.Take(5))}…); they read as defaults");
            return data;
        }

        static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

        static void SetVector(PreferenceStore store, string key, Vector3 value)
        {
            store.SetFloat(key + "x", value.X);
            store.SetFloat(key + "y", value.Y);
            store.SetFloat(key + "z", value.Z);
        }

        /// <summary>A stored vector; a missing component reads as that of the default, and so does one that is not finite.</summary>
        static Vector3 GetVector(PreferenceStore store, string key, Vector3 defaults, List<string> unreadable) => new(
            Finite(store, key + "x", defaults.X, unreadable),
            Finite(store, key + "y", defaults.Y, unreadable),
            Finite(store, key + "z", defaults.Z, unreadable));

        static float Finite(PreferenceStore store, string key, float fallback, List<string> unreadable)
        {
            var value = store.GetFloat(key, fallback);
            if (float.IsFinite(value)) return value;
            unreadable.Add(key);
            return fallback;
        }

        static string RecordKeyOf(int idx) => "E" + Number(idx);
    }
}

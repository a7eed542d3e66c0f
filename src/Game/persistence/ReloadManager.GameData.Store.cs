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
        /// names were ever saved, or when the store names a tile count that no set has (a stray value).
        /// </summary>
        public static GameData? LoadFromSnapshot(SnapshotParts parts, int maxTiles)
        {
            var store = Device.Current.Preferences;
            var names = store.GetInt("NC");
            if (names <= 0) return null;
            var count = store.GetInt("TC");
            if (count < 0 || count > maxTiles || names > maxTiles) return null;
            var data = new GameData(parts);
            for (var tileIdx = 0; tileIdx < count; tileIdx++)
            {
                var key = "T" + Number(tileIdx);
                var name = store.GetString(key + "n");
                // A slot without a tile (a game whose last tiles were never re-created) has no record.
                if (name.Length == 0) continue;
                data._tiles[tileIdx] = new TileData
                {
                    _name = name,
                    _position = GetVector(store, key + "p", Vector3.Zero),
                    _euler = GetVector(store, key + "e", Vector3.Zero),
                    _scale = store.GetFloat(key + "s"),
                    _tag = store.GetString(key + "t"),
                };
                data._tiles[tileIdx]._tileExtra.InitFromSnapshot(tileIdx);
            }
            for (var diceIdx = 0; diceIdx < NUM_DICE; diceIdx++)
                data._dice[diceIdx] = new DiceData
                {
                    _position = GetVector(store, "D" + Number(diceIdx) + "p", HIDDEN_DIE_POSITION),
                    _euler = GetVector(store, "D" + Number(diceIdx) + "e", Vector3.Zero),
                };
            data._names = new NameData(Enumerable.Range(0, names).Select(seat => store.GetString("N" + Number(seat))));
            data._settingString = new SettingStringData { Content = store.GetString("CL") };
            data._gameExtra.InitFromSnapshot(GAME_RECORD);
            data._scoreExtra.InitFromSnapshot(SCORE_RECORD);
            data._settingsExtra.InitFromSnapshot(SETTINGS_RECORD);
            data._roundExtra.InitFromSnapshot(ROUND_RECORD);
            data._repeatExtra.InitFromSnapshot(REPEAT_RECORD);
            return data;
        }

        static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

        static void SetVector(PreferenceStore store, string key, Vector3 value)
        {
            store.SetFloat(key + "x", value.X);
            store.SetFloat(key + "y", value.Y);
            store.SetFloat(key + "z", value.Z);
        }

        /// <summary>A stored vector; a missing or non-finite component reads as that of the default.</summary>
        static Vector3 GetVector(PreferenceStore store, string key, Vector3 defaults) => new(
            Finite(store.GetFloat(key + "x", defaults.X), defaults.X),
            Finite(store.GetFloat(key + "y", defaults.Y), defaults.Y),
            Finite(store.GetFloat(key + "z", defaults.Z), defaults.Z));

        static float Finite(float value, float fallback) => float.IsFinite(value) ? value : fallback;
    }
}

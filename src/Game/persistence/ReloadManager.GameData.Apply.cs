namespace MahjongTable.Game.Persistence;

public sealed partial class ReloadManager
{
    public sealed partial class GameData
    {
        /// <summary>
        /// Whether the description can be put on the table at all. It may come from an old file or another
        /// device: one that names more tiles than the set, a tile outside it, or two tiles in one place is
        /// refused as a whole, and the table stays as it was.
        /// </summary>
        public bool IsAcceptable(out string problem)
        {
            problem = "";
            if (_parts?.Table is not { } table)
            {
                problem = "no table to put it on";
                return false;
            }
            var numTiles = table.NumTiles;
            if (_tiles.Count > numTiles)
                problem = $"it names {_tiles.Count} tiles, more than the {numTiles} of the set";
            else if (_tiles.Keys.FirstOrDefault(tileIdx => tileIdx < 0 || tileIdx >= numTiles, -1) is var outside and >= 0)
                problem = $"it names tile {outside}, outside the set of {numTiles}";
            else if (table.FindDoubledPlace(_tiles) is { } doubled)
                problem = doubled;
            return problem.Length == 0;
        }

        /// <summary>
        /// Re-creates the table from the description on this device: the dice, then every device's settings,
        /// scores, round and repeat counters, seats and the table's game data, then every tile, owned here.
        /// </summary>
        public void Apply()
        {
            if (_parts?.Table is not { } table) return;
            if (_parts.Dice is { } dice)
                for (var diceIdx = 0; diceIdx < NUM_DICE; diceIdx++)
                    dice.CreateDie(diceIdx, _dice[diceIdx]);
            _parts.Settings?.RestoreSettingsData(_settingString.Content, _settingsExtra.ToString());
            _parts.Score?.RestoreToAll(_scoreExtra.ToString());
            _parts.Round?.RestoreToAll(_roundExtra.ToString());
            _parts.Repeat?.RestoreToAll(_repeatExtra.ToString());
            table.RestoreNames(_names);
            table.RestoreGameData(_gameExtra.ToString());
            foreach (var (tileIdx, tile) in _tiles.OrderBy(entry => entry.Key))
                table.CreateTile(tileIdx, tile);
        }
    }
}

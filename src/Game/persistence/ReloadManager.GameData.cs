namespace MahjongTable.Game.Persistence;

public sealed partial class ReloadManager
{
    /// <summary>The description of the table: its tiles, seat names and the table controller's game data.</summary>
    public sealed partial class GameData
    {
        internal readonly Dictionary<int, TileData> _tiles = new();
        internal NameData _names = new();
        internal ExtraData _gameExtra = new();
        Transaction _transaction;

        /// <summary>The update marker: a copy is refused while an update is in progress or when the counter moved.</summary>
        public Transaction TheTransaction => _transaction;

        public IReadOnlyDictionary<int, TileData> Tiles => _tiles;
        public NameData Names => _names;
        public ExtraData GameExtra => _gameExtra;

        /// <summary>Enters a tile when its object comes into being, under the name of its template.</summary>
        public void AddTile(int tileIdx, string tileName) => Update(() => _tiles[tileIdx] = new TileData { _name = tileName });

        public void RemoveTile(int tileIdx) => Update(() => _tiles.Remove(tileIdx));

        /// <summary>Refreshes the table's game data and the tile's own record from the table controller.</summary>
        public void UpdateExtraData(int tileIdx) => Update(() =>
        {
            _gameExtra = SaveGameData();
            if (!_tiles.TryGetValue(tileIdx, out var tile)) return;
            tile._tileExtra = new ExtraData();
            GameController.one.SaveTileDataTo(tile._tileExtra, tileIdx);
        });

        public void UpdateNames(IEnumerable<string> names) => Update(() => _names = new NameData(names));

        /// <summary>Refreshes the table's game data after the wall ends, piles or counters changed.</summary>
        public void UpdateTrackingData() => Update(() => _gameExtra = SaveGameData());

        static ExtraData SaveGameData()
        {
            var data = new ExtraData();
            GameController.one.SaveGameDataTo(data);
            return data;
        }

        void Update(Action change)
        {
            _transaction.InProgress = true;
            change();
            _transaction.InProgress = false;
        }
    }
}

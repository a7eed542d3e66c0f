using entity;
using MahjongTable.Engine;
using MahjongTable.Game.Network;
using MahjongTable.Game.Persistence;

namespace MahjongTable.Game;

/// <summary>The tile set of a game and each side's suit order for sorting hands.</summary>
public sealed partial class GameController
{
    /// <summary>Ranks of dots, bamboos and characters for each suit order code.</summary>
    static readonly int[,] SuitRanksByCode =
    {
        { 0, 1, 2 },
        { 0, 2, 1 },
        { 1, 0, 2 },
        { 1, 2, 0 },
        { 2, 0, 1 },
        { 2, 1, 0 },
    };

    /// <summary>The set of the game being played, one entry per tile index slot of the wall build.</summary>
    public static Tile[] Tiles
    {
        get => Device.Current.Single<ComposedTileSet>().Tiles;
        private set => Device.Current.Single<ComposedTileSet>().Tiles = value;
    }

    /// <summary>Composes the set from the game settings: four copies of the suits and honours, then the single tiles.</summary>
    public void loadResources()
    {
        var tiles = new List<Tile>(Globals.numTiles);
        var suits = Globals.NumSuitsCode;
        var hasSuits = suits is >= 0 and <= 3;
        for (var copy = 0; copy < 4; copy++)
        {
            if (hasSuits && suits >= 2)
            {
                tiles.Add(SuitTile(Tile.Family.Characters, 1, copy));
                tiles.Add(SuitTile(Tile.Family.Characters, 9, copy));
            }
            if (hasSuits && suits >= 3)
                for (var value = 2; value <= 8; value++)
                    tiles.Add(SuitTile(Tile.Family.Characters, value, copy));
            if (hasSuits)
                for (var value = 1; value <= Tile.SUIT_TILE_COUNT; value++)
                    tiles.Add(SuitTile(Tile.Family.Dots, value, copy));
            if (hasSuits && suits >= 1)
                for (var value = 1; value <= Tile.SUIT_TILE_COUNT; value++)
                    tiles.Add(SuitTile(Tile.Family.Bamboos, value, copy));
            if (Globals.dragonWindsToggle)
            {
                for (var value = 1; value <= Tile.WIND_TILE_COUNT; value++)
                    tiles.Add(NamedTile(Tile.Family.Winds, (Tile.Value)value, 40 + value));
                for (var value = 1; value <= Tile.DRAGON_TILE_COUNT; value++)
                    tiles.Add(NamedTile(Tile.Family.Dragons, (Tile.Value)value, 50 + value));
            }
        }
        if (Globals.flowerSeasonsToggle)
        {
            for (var value = 1; value <= Tile.FLOWER_TILE_COUNT; value++)
                tiles.Add(NamedTile(Tile.Family.Flowers, (Tile.Value)value, 60 + value));
            for (var value = 1; value <= Tile.SEASON_TILE_COUNT; value++)
                tiles.Add(NamedTile(Tile.Family.Season, (Tile.Value)value, 64 + value));
        }
        if (Globals.animalsToggle)
            for (var value = 1; value <= Globals.NUMBER_ANIMALS; value++)
                tiles.Add(NamedTile(Tile.Family.Animals, (Tile.Value)value, 68 + value));
        if (Globals.jokersToggle)
            for (var i = 0; i < Globals.NUMBER_JOKERS; i++)
                tiles.Add(NamedTile(Tile.Family.Jokers, Tile.Value.Joker, 73 + i));
        if (Globals.FeiToggle)
            for (var i = 0; i < Globals.NUMBER_FEI; i++)
                tiles.Add(NamedTile(Tile.Family.Jokers, Tile.Value.Fei, 81));
        if (Globals.ClownsToggle)
            for (var i = 0; i < Globals.NUMBER_CLOWNS; i++)
                tiles.Add(NamedTile(Tile.Family.Animals, Tile.Value.Clown, 82));
        if (Globals.VietnameseToggle)
            for (var i = 0; i < Globals.NUMBER_VIETNAMESE; i++)
                tiles.Add(NamedTile(Tile.Family.Jokers, Tile.Value.Vietnamese, 83 + i));
        Tiles = tiles.ToArray();
    }

    /// <summary>A suit tile; the first copy of each five carries the suffix "a".</summary>
    static Tile SuitTile(Tile.Family family, int value, int copy)
    {
        var id = (int)family * 10 + value;
        var suffix = copy == 0 && value == 5 ? "a" : "";
        return new Tile(TileName(id) + suffix, family, (Tile.Value)value, id);
    }

    static Tile NamedTile(Tile.Family family, Tile.Value value, int id) => new(TileName(id), family, value, id);

    static string TileName(int id) => "Mahjong" + id.ToString("00", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Draws a new suit order for every side and sends it; the master does this when it builds a wall.</summary>
    public void RedefineSuitSortOrder()
    {
        var codes = new int[4];
        for (var side = 0; side < 4; side++)
        {
            var draw = -0.5 + Device.Random.NextDouble() * 6;
            codes[side] = (int)Math.Clamp(Math.Round(draw, MidpointRounding.ToEven), 0, 5);
        }
        SendToAll(nameof(RedefineSuitSortOrderPlease), codes);
    }

    /// <summary>Stores each side's suit order; a code outside 0…5 leaves that side as it was.</summary>
    [TableMessage]
    public void RedefineSuitSortOrderPlease(int[] codes)
    {
        if (!Rules.MayBuildWall(CurrentMessage, TableRules.WallPart.SuitOrders)) return;
        for (var side = 0; side < 4 && side < codes.Length; side++)
        {
            var code = codes[side];
            if (code < 0 || code > 5) continue;
            _state.SortOrders.Dots[side] = SuitRanksByCode[code, 0];
            _state.SortOrders.Bamboos[side] = SuitRanksByCode[code, 1];
            _state.SortOrders.Characters[side] = SuitRanksByCode[code, 2];
        }
        ReloadManager.One.Current.UpdateTrackingData();
    }

    public int GetSortOrderDots(int side) => IsSide(side) ? _state.SortOrders.Dots[side] : 0;

    public int GetSortOrderBamboos(int side) => IsSide(side) ? _state.SortOrders.Bamboos[side] : 1;

    public int GetSortOrderCharacters(int side) => IsSide(side) ? _state.SortOrders.Characters[side] : 2;

    static bool IsSide(int side) => side is >= 0 and < 4;
}

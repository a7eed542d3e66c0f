using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Network;
using MahjongTable.Game.Scenes;
using MahjongTable.Game.Tiles;

namespace MahjongTable.Game.Tests.Table;

/// <summary>A device with a table controller and, on request, a wall of tile objects in their own slots.</summary>
sealed class TestTable : IDisposable
{
    readonly Device.Scope _scope;

    public TestTable(int numTiles = 144, RecordingAudioSink? audio = null)
    {
        Device = new Device(new DeviceOptions { Name = "test", AudioSink = audio });
        _scope = Device.Enter();
        Globals.numTiles = numTiles;
        Controller = new GameObject("GameController").AddBehaviour<GameController>();
        Game.Persistence.ReloadManager.One.Parts.Table = Controller;
        Controller.Snapshot = Game.Persistence.ReloadManager.One;
    }

    public Device Device { get; }
    public GameController Controller { get; }

    /// <summary>Chooses the tile groups, then counts and composes the set as a wall build does.</summary>
    public void ComposeSet(int suits, bool honours, bool flowers, bool animals, bool jokers, bool fei, bool clowns, bool vietnamese)
    {
        Globals.NumSuitsCode = suits;
        Globals.dragonWindsToggle = honours;
        Globals.flowerSeasonsToggle = flowers;
        Globals.animalsToggle = animals;
        Globals.jokersToggle = jokers;
        Globals.FeiToggle = fei;
        Globals.ClownsToggle = clowns;
        Globals.VietnameseToggle = vietnamese;
        Globals.UpdateNumTiles();
        Controller.loadResources();
    }

    /// <summary>Registers a tile object for every slot, as a newly built wall does.</summary>
    public TestTable WithWall()
    {
        for (var i = 0; i < Globals.numTiles; i++)
            Controller.registerTileControl(new GameObject("Tile" + i) { Tag = GameController.WALL_TAG }, i, false);
        Controller.NumWallTilesInfo = Globals.numTiles;
        return this;
    }

    /// <summary>
    /// Makes a tile object from its template as the network does, with the creation data of a wall build,
    /// or of a tile restored from its snapshot record.
    /// </summary>
    public TileController CreateTile(int tileIdx, string? tag = null, string? record = null, bool restore = false)
    {
        var templates = TableNetwork.Current.Templates;
        if (!templates.IsRegistered(TILE_NAME)) TileTemplates.Register(templates);
        return TableNetwork.Current.Instantiate(TILE_NAME, Controller.wallIdxToPosition(tileIdx), Quaternion.Identity,
            tileIdx, TILE_NAME, GameController.WALL_SCALE, tag, restore, record).GetBehaviour<TileController>()!;
    }

    const string TILE_NAME = "Mahjong11";

    /// <summary>A tile changes location, as the tag handlers do on every device.</summary>
    public void Move(int tileIdx, string from, string to, Vector3 newPos = default, int timestamp = 0, int side = -1)
    {
        Controller.removeTag(tileIdx, from, side);
        Controller.addTag(tileIdx, to, newPos, timestamp, side);
    }

    public void Draw(int tileIdx, string hand = "Player1Hand") => Move(tileIdx, GameController.WALL_TAG, hand);

    /// <summary>Puts a tile from a hand back on the wall at the given point.</summary>
    public void PutBack(int tileIdx, Vector3 at, string hand = "Player1Hand") => Move(tileIdx, hand, GameController.WALL_TAG, at);

    public (int Front, int Back) Ends => (Controller.wallFront, Controller.wallBack);

    public void Dispose() => _scope.Dispose();
}

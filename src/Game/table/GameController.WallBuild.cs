using MahjongTable.Engine;
using MahjongTable.Game.Accessories;
using MahjongTable.Game.Network;
using MahjongTable.Game.Persistence;

namespace MahjongTable.Game;

/// <summary>
/// Building a shuffled wall: one networked tile object per slot, created here and seen by every device.
/// The tile made for slot w has tile index w; its face is the shuffled entry of the set.
/// </summary>
public sealed partial class GameController
{
    /// <summary>The settings text of the wall on the table, once its build has said it.</summary>
    string? _wallSettings;

    /// <summary>
    /// Builds a new wall on this device: its settings, new suit orders, the set, the tiles in their
    /// slots. The settings go first, so every device counts and composes the set this wall is built
    /// of, whichever settings change it has or has not received yet.
    /// </summary>
    public void setupWall()
    {
        SendToAll(nameof(ApplyWallSettingsPlease), Settings.GameSettingsString);
        RedefineSuitSortOrder();
        loadResources();
        drawInitialWall();
        repositionWallObjects();
    }

    /// <summary>The settings of the wall that follows become the table's effective values on every device.</summary>
    [TableMessage]
    public void ApplyWallSettingsPlease(string settingsStr)
    {
        if (!Rules.MayBuildWall(CurrentMessage, TableRules.WallPart.Settings)) return;
        _wallSettings = settingsStr;
        Settings.ApplyWallSettings(settingsStr);
        // The plates show the scores counted from the initial score that came with the settings.
        PlayerNameController.UpdateScores();
        NumWallTilesInfo = Globals.numTiles;
        // The third die comes up or goes under the table with the wall that asks for it.
        DiceController.UpdateNumberOfDice();
    }

    /// <summary>A random order of the tile indexes 0 … n − 1, from the device's random source (seeded by the platform in the app).</summary>
    public List<int> shuffleTiles()
    {
        var draws = new List<(int Index, double Draw)>(Globals.numTiles);
        for (var i = 0; i < Globals.numTiles; i++)
            draws.Add((i, Device.Random.NextDouble()));
        return draws.OrderBy(d => d.Draw).Select(d => d.Index).ToList();
    }

    /// <summary>One tile object per slot, made from the template of the shuffled entry; a scene without the tile templates builds none.</summary>
    public void drawInitialWall()
    {
        var order = shuffleTiles();
        var tiles = Tiles;
        if (tiles.FirstOrDefault(tile => !Net.Templates.IsRegistered(tile.GetName())) is { } missing)
        {
            Device.Log.Warning($"no tile template named {missing.GetName()}; no wall is built");
            return;
        }
        for (var w = 0; w < order.Count && order[w] < tiles.Length; w++)
        {
            var entry = tiles[order[w]];
            entry.SetState(entity.Tile.State.Wall);
            var rotation = Engine.Transform.RotationFromEuler(wallIdxToRotation(w));
            Net.Instantiate(entry.GetName(), wallIdxToPosition(w), rotation, w, entry.GetName(), WALL_SCALE, null, false, null);
        }
        ReloadManager.One.Current.UpdateTrackingData();
    }

    /// <summary>Every wall tile at the wall's scale.</summary>
    public void repositionWallObjects()
    {
        foreach (var tile in GameObject.FindAllWithTag(WALL_TAG))
            tile.Transform.LocalScale = WALL_SCALE;
    }

    /// <summary>A random tile index of the wall.</summary>
    public int getRandomInWall()
    {
        return Math.Min((int)(Device.Random.NextDouble() * Globals.numTiles), Globals.numTiles - 1);
    }
}

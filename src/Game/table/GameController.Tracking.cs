using System.Globalization;
using System.Numerics;
using MahjongTable.Game.Persistence;
using MahjongTable.Game.Tiles;

namespace MahjongTable.Game;

/// <summary>
/// Where every tile lies, kept from the tag changes that every device applies: the wall ends, the
/// discard piles in event order, and the counts of the wall and of each hand with their texts.
/// </summary>
public sealed partial class GameController
{
    public const string WALL_TAG = "Wall";
    public const string COUNTER_TAG = "Counter";
    public const string HAND_SUFFIX = "Hand";
    public const string EXPOSED_SUFFIX = "Exposed";
    public const string CEMETERY_SUFFIX = "Cemetery";

    CemeteryControl[] cemeteries => _state.Tracking.Cemeteries;
    int[] _numHandTilesInfo => _state.Tracking.NumHandTiles;

    /// <summary>The wall counter's text, "wall" and the number of tiles in the wall.</summary>
    public string InfoWallText { get; private set; } = "";

    /// <summary>The own hand's counter text.</summary>
    public string InfoHandText { get; private set; } = "";

    /// <summary>The other hands' counts: left, opposite and right of the local side.</summary>
    public string InfoHandExtraText { get; private set; } = "";

    public IReadOnlyList<CemeteryControl> Cemeteries => cemeteries;

    /// <summary>A tile arrives at a location (on every device, for every tag change).</summary>
    public void addTag(int tileIdx, string tag, Vector3 newPos, int timestamp, int responsibleSide)
    {
        MakeTileSound(tag);
        if (tag == WALL_TAG)
        {
            NumWallTilesInfo++;
            PutIntoWall(tileIdx, newPos);
        }
        else if (SideOfTag(tag, CEMETERY_SUFFIX) is var pile and >= 0)
        {
            cemeteries[pile].Push(tileIdx, timestamp, responsibleSide);
            // A discard that arrived after a later one goes into its time place; the row behind it moves on.
            if (!cemeteries[pile].isLast(tileIdx)) RearrangeCemeteryTiles(-1, -1, -1);
        }
        else if (SideOfTag(tag, HAND_SUFFIX) is var hand and >= 0)
        {
            SetNumHandTilesInfo(hand, GetNumHandTilesInfo(hand) + 1);
        }
    }

    /// <summary>A tile leaves a location (on every device, for every tag change).</summary>
    public void removeTag(int tileIdx, string tag, int responsibleSideOrUnknown)
    {
        if (tag == WALL_TAG)
        {
            NumWallTilesInfo--;
            kongBoxed.Remove(tileIdx);
            TakeFromWall(tileIdx, responsibleSideOrUnknown);
        }
        else if (SideOfTag(tag, CEMETERY_SUFFIX) is var pile and >= 0)
        {
            var position = cemeteries[pile].PositionOf(tileIdx);
            cemeteries[pile].Pop(tileIdx);
            if (position >= 0 && position < cemeteries[pile].Count) RearrangeCemeteryTiles(-1, -1, -1);
        }
        else if (SideOfTag(tag, HAND_SUFFIX) is var hand and >= 0)
        {
            SetNumHandTilesInfo(hand, GetNumHandTilesInfo(hand) - 1);
        }
    }

    /// <summary>The side of a tag such as "Player3Hand" when it ends with the given location, else −1.</summary>
    static int SideOfTag(string tag, string suffix)
    {
        var side = TableSide.GetSideOfTag(tag);
        return side >= 0 && tag.Length == 7 + suffix.Length && tag.EndsWith(suffix, StringComparison.Ordinal) ? side : -1;
    }

    public int CompareTileOrderInCemetery(int side, int tileA, int tileB) =>
        TableSide.IsSide(side) ? cemeteries[side].CompareTileOrder(tileA, tileB) : 0;

    public bool IsCemeteryOverflowing(int side) => TableSide.IsSide(side) && cemeteries[side].IsOverflowing;

    /// <summary>The tile object of the side's last discard, or none.</summary>
    public Engine.GameObject? LastInCemetery(int side) =>
        TableSide.IsSide(side) ? tileIdxToTileC.GetValueOrDefault(cemeteries[side].Last) : null;

    /// <summary>May be taken from the discards: it is the last of some pile.</summary>
    public bool isAvailableAtCemetery(int tileIdx) => cemeteries.Any(pile => pile.isLast(tileIdx));

    public bool IsLastInAllCemeteries(int tileIdx) => tileIdx >= 0 && CemeteryControl.GetLastOfAllTileIdx(cemeteries) == tileIdx;

    public int NumWallTilesInfo
    {
        get => _state.Tracking.NumWallTiles;
        set
        {
            _state.Tracking.NumWallTiles = value;
            InfoWallText = "wall " + Number(value);
        }
    }

    public int GetNumHandTilesInfo(int side) => TableSide.IsSide(side) ? _numHandTilesInfo[side] : 0;

    public void SetNumHandTilesInfo(int side, int value)
    {
        if (!TableSide.IsSide(side)) return;
        _numHandTilesInfo[side] = value;
        var local = TableSide.ViewSide;
        InfoHandText = "hand " + Number(_numHandTilesInfo[local]);
        InfoHandExtraText = "<size=85%>" + string.Join(" ",
            Number(_numHandTilesInfo[(local + 3) % 4]),
            Number(_numHandTilesInfo[(local + 2) % 4]),
            Number(_numHandTilesInfo[(local + 1) % 4]));
    }

    public void ResetNumHandTilesInfo()
    {
        for (var side = 0; side < 4; side++)
            SetNumHandTilesInfo(side, 0);
    }

    /// <summary>
    /// The counts as the tiles lie: every tile of the set is in the wall but those that left it. At the
    /// table's first step tiles and a deal may already have arrived, in the frame the table was loaded.
    /// </summary>
    void CountWallAndHandTiles()
    {
        var tiles = TileControllers.ToList();
        NumWallTilesInfo = Globals.numTiles - tiles.Count(tile => !TileController.isWall(tile.GameObject.Tag));
        for (var side = 0; side < TableSide.NUM_SIDES; side++)
        {
            var handTag = TableSide.GetTag(side) + HAND_SUFFIX;
            SetNumHandTilesInfo(side, tiles.Count(tile => tile.GameObject.Tag == handTag));
        }
    }

    static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Plays one of the effect clips named after the location a tile arrives at; hands and the wall are silent.</summary>
    public void MakeTileSound(string soundTag)
    {
        if (Globals.EffectVolume == 0) return;
        var tag = soundTag == WALL_TAG ? HAND_SUFFIX : soundTag;
        if (tag.StartsWith("Player", StringComparison.Ordinal) && tag.Length >= 7) tag = tag[7..];
        if (tag == HAND_SUFFIX) return;
        var clips = EffectClips.Where(clip => clip.StartsWith(tag, StringComparison.Ordinal)).ToList();
        if (clips.Count == 0) return;
        var clip = clips[(int)(Device.Random.NextDouble() * clips.Count)];
        Device.Audio.Play(clip, Globals.EffectVolume * 0.01f);
    }

    /// <summary>The names of the tile sound clips, set with the scene.</summary>
    public string[] EffectClips { get; set; } = Array.Empty<string>();

    /// <summary>The table's game data for the snapshot, each value read back with its default by <see cref="RestoreGameDataFrom"/>.</summary>
    public void SaveGameDataTo(ReloadManager.ExtraData data) => _state.SaveGameDataTo(data, TileController.ExposedArea);

    /// <summary>Restores what <see cref="SaveGameDataTo"/> wrote, shows the counts again and sets the turn indicator.</summary>
    public void RestoreGameDataFrom(ReloadManager.ExtraData data)
    {
        _state.RestoreGameDataFrom(data, TileController.ExposedArea);
        DropDoraShiftsOffTheTable();
        NumWallTilesInfo = _state.Tracking.NumWallTiles;
        for (var side = 0; side < 4; side++) SetNumHandTilesInfo(side, _numHandTilesInfo[side]);
        ReloadManager.One.Current.UpdateTrackingData();
        var lastTurnSide = _state.Hands.LastTurnSide;
        if (lastTurnSide == -1) SwitchTurnIndicators(_state.Tracking.LastDiscardingSide);
        else SetTurnIndicators(lastTurnSide);
    }

    /// <summary>A tile's snapshot record: loose, kong-boxed, wall index, place in each pile, then the tile's own data.</summary>
    public void SaveTileDataTo(ReloadManager.ExtraData data, int tileIdx)
    {
        _state.SaveTileDataTo(data, tileIdx);
        TileC(tileIdx)?.SaveTileDataTo(data);
    }

    /// <summary>
    /// Puts a tile re-created from a snapshot back where its record says: loose, kong-boxed, its slot, its
    /// place in a pile and the tile's own data. The record may come from another device, so a slot or place
    /// beyond the set is read as none. The latest discard of the snapshot gets a time after now, so it stays
    /// the latest.
    /// </summary>
    public void ReloadTileDataFrom(ReloadManager.ExtraData data, int tileIdx)
    {
        if (data.HasUnreadablePieces) Device.Log.Warning($"the record of tile {tileIdx} has values that are not numbers; they read as defaults");
        if (data.RestoreBool(false)) wallLoose.Add(tileIdx);
        if (data.RestoreBool(false)) kongBoxed.Add(tileIdx);
        var wallIdx = data.RestoreInt(tileIdx);
        if (wallIdx >= NumTiles) wallIdx = -1;
        tileIdxToWallIdx[tileIdx] = wallIdx;
        if (wallIdx >= 0) wallIdxToTileIdx[wallIdx] = tileIdx;
        var now = Net.ServerTimestamp;
        foreach (var pile in cemeteries)
        {
            var position = data.RestoreInt(-1);
            if (position >= 0 && position < NumTiles) pile.PlaceAt(tileIdx, position, now, 0);
        }
        TileC(tileIdx)?.RestoreTileDataFrom(data);
        foreach (var pile in cemeteries)
            pile.SetTimestamp(_state.Tracking.LastDiscardAtReloadTileIdx, unchecked(now + 1));
        // The table's last discard is nudged again on the device that re-created it, as after its discard.
        if (tileIdx == _state.Tracking.LastDiscardAtReloadTileIdx && TileC(tileIdx) is { IsMine: true } last)
            last.StartRemindingAboutLastDiscard(RELOADED_DISCARD_REMINDER_SECONDS, true);
    }

    const float RELOADED_DISCARD_REMINDER_SECONDS = 2;
}

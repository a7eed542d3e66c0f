using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game.Network;
using MahjongTable.Game.Persistence;

namespace MahjongTable.Game.Tiles;

/// <summary>
/// The meld area of each side: one row of face-up tiles from the player's left, between the wall and
/// the hand, with claimed tiles sideways and joined pairs; laid out on every device after a drop.
/// </summary>
public sealed partial class TileController
{
    /// <summary>Depth of the meld row's centre line.</summary>
    public const float LEVEL_EXPOSED = 0.27f;

    /// <summary>Lateral offset of the first meld tile's centre.</summary>
    public const float START_EXPOSED = -0.3f;

    /// <summary>Width of an upright tile at scale 1; also the discard columns' pitch.</summary>
    public const float WIDTH_EXPOSED = 0.031f;

    /// <summary>Width of a sideways tile at scale 1; also the discard rows' pitch.</summary>
    public const float HEIGHT_EXPOSED = 0.042f;

    /// <summary>Depth distance between the two tiles of a joined pair at joined scale 1.</summary>
    public const float WIDTH_WALL = 0.021573033f;

    public const float SCALE_EXPOSED = 0.89f;
    public const float SCALE_WALL = 0.6f;
    public const float ELEVATION_EXPOSED = 0.009196666f;

    /// <summary>Lateral distance below which a sideways and an upright tile join (times the joined scale).</summary>
    public const float JOIN_DISTANCE = 0.0105f;

    /// <summary>Room made on each side of an insertion point while dragging (times the row scale).</summary>
    public const float INSERT_SHIFT_EXPOSED = 0.0155f;

    // A meld tile beyond this distance from the centre was dropped off the table edge: it goes last.
    const float OFF_TABLE_IN_ROW = 0.368f;

    /// <summary>Margins of the meld drop zone: of the first zone, then of the zone behind a row.</summary>
    public static readonly Vector2 ExposedAreaSensitivity = new(0.02f, 0.01f);

    /// <summary>The meld-area counts of the current device.</summary>
    public static ExposedAreaControl ExposedArea => Device.Current.Single<ExposedAreaControl>();

    public static void SaveExposedAreaDataTo(ReloadManager.ExtraData data) => ExposedArea.SaveDataTo(data);

    public static void RestoreExposedAreaDataFrom(ReloadManager.ExtraData data) => ExposedArea.RestoreDataFrom(data);

    /// <summary>Empties the meld-area counts, with the rest of the tile tracking.</summary>
    public static void ResetExposedArea() => ExposedArea.Reset();

    /// <summary>A point in the local player's meld zone: between the wall band and the hand, not beyond the row's reach.</summary>
    public static bool IsLocalExposedPosition(Vector3 pos)
    {
        var side = TableSide.ViewSide;
        var depth = LocalFrame.Depth(pos, side);
        return depth > WALL_VS_EXPOSED && depth <= EXPOSED_VS_HAND && ExposedArea.IsOffsetAllowed(LocalFrame.Lateral(pos, side), side);
    }

    /// <summary>After a drop: every device lays out the side's meld area, this tile being the one dropped.</summary>
    public void fixPlayerExposedSpacing(int side, int idxToFlipUp) =>
        SendInDropOrder(nameof(fixPlayerExposedSpacingPlease), side, idxToFlipUp);

    [TableMessage]
    public void fixPlayerExposedSpacingPlease(int side, int idxToFlipUp)
    {
        // The side and index come from another device.
        if (!TableSide.IsSide(side) || !IsTileOrNone(idxToFlipUp))
        {
            Device.Log.Warning($"meld layout for side {side} with tile {idxToFlipUp} to flip up dropped: no such side or tile");
            return;
        }
        if (!Rules.MayLayOut(CurrentMessage, this, side, idxToFlipUp)) return;
        FixPlayerExposedSpacingPrettyPlease(side, idxToFlipUp, this);
    }

    /// <summary>
    /// Lays out a side's meld row: sorted along the side, neighbours joined where a pung's fourth tile was
    /// laid onto its sideways one, then placed from the row start at the row's current scale. Face-down tiles stay
    /// face down except the one to flip up.
    /// </summary>
    public static void FixPlayerExposedSpacingPrettyPlease(int side, int idxToFlipUp, TileController? dropped)
    {
        var control = ExposedArea;
        control.GetScale(side, out _, out var joinedScale);
        var row = MeldRow(side);

        var joined = ExposedRowLayout.Join(
            row.Select(t => new ExposedRowLayout.Candidate(t.TileCode, t._isSideways, LocalFrame.Lateral(t.PlacedPosition, side))).ToList(),
            dropped == null ? -1 : row.IndexOf(dropped), joinedScale);
        for (var k = 0; k < row.Count; k++) row[k]._isJoined = joined[k];
        control.SetJoinedCount(joined.Count(j => j) / 2, side);

        control.GetScale(side, out var scale, out joinedScale);
        var places = ExposedRowLayout.Lay(row.Select(t => (t._isSideways, t._isJoined)).ToList(), scale, joinedScale);
        for (var k = 0; k < row.Count; k++)
        {
            var tileC = row[k];
            var place = places[k];
            var euler = FlipEulerAngles(tileC.IsPlacedFaceDown && tileC.myIdx != idxToFlipUp, new Vector3(0, SideToRoty(side), 0));
            euler = TurnEulerSideways(tileC._isJoined || tileC._isSideways, side, euler);
            tileC.LayOut(LocalFrame.Point(side, place.Depth, place.Lateral, place.Height), euler, place.Scale);
        }
        if (side == TableSide.LocalSide) RestartPreviews();
    }

    /// <summary>A side's meld tiles in row order.</summary>
    internal static List<TileController> MeldRow(int side)
    {
        var row = TilesTagged(ExposedAreaControl.TagOfSide(side));
        row.Sort((a, b) => CompareInMeldRow(a, b, side));
        return row;
    }

    /// <summary>Along the side from its left; tiles dropped off the table edge last; equal places by tile index, so every device agrees.</summary>
    static int CompareInMeldRow(TileController a, TileController b, int side)
    {
        var offA = IsBeyondTableEdge(a.PlacedPosition);
        var offB = IsBeyondTableEdge(b.PlacedPosition);
        if (offA != offB) return offA ? 1 : -1;
        var byLateral = LocalFrame.Lateral(a.PlacedPosition, side).CompareTo(LocalFrame.Lateral(b.PlacedPosition, side));
        return byLateral != 0 ? byLateral : a.myIdx.CompareTo(b.myIdx);
    }

    static bool IsBeyondTableEdge(Vector3 pos) => MathF.Max(MathF.Abs(pos.X), MathF.Abs(pos.Z)) > OFF_TABLE_IN_ROW;
}

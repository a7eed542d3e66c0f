using System.Numerics;

namespace MahjongTable.Game.Tiles;

/// <summary>Which way a tile's face looks: up, down, or sideways across the table (a tile standing on its edge).</summary>
public enum Facing
{
    Up,
    Down,
    Edge,
}

/// <summary>How a tile lies as this device shows it: where, which face up, and whether across its side's direction.</summary>
public readonly record struct SettledPose(int TileIdx, Vector3 Position, Facing Face, bool Sideways);

/// <summary>A tile that lies other than where the table says it is, and how.</summary>
public readonly record struct PoseMismatch(int TileIdx, string Reason);

/// <summary>
/// The picture of the table checked against its records: each tile's pose as this device shows it, and
/// the tiles whose pose contradicts their place. A discard or meld tile lies face up (or face down where
/// its placement is) in its place of the row; a hand tile stands in its row (lies face up in a shown
/// hand, face down in a hand turned down or where it was turned); a wall tile or a counter lies where
/// its last placement put it; and no tile stands on its edge outside a hand.
/// </summary>
public static class TilePoses
{
    /// <summary>A pose this far from its place still counts as there: well within a tile, beyond any rounding of a followed pose.</summary>
    public const float TOLERANCE = 0.002f;

    /// <summary>A face looking more than this far up or down (the cosine of 60 degrees) lies flat.</summary>
    const float FLAT = 0.5f;

    /// <summary>Every tile of the table on this device, by index.</summary>
    public static List<TileController> Tiles(GameController table) =>
        table.TileControllers.Where(tile => tile.GameObject.ActiveInHierarchy).OrderBy(tile => tile.Idx).ToList();

    /// <summary>The tile's pose as this device shows it; sideways is read against the side of its area (side 0 for the wall and the counters).</summary>
    public static SettledPose Of(TileController tile)
    {
        var face = FaceOf(tile.Transform.Rotation);
        var side = Math.Max(TableSide.GetSideOfTag(tile.GameObject.Tag), 0);
        var sideways = face != Facing.Edge && TileController.IsSideways(tile.Transform.EulerAngles, side);
        return new SettledPose(tile.Idx, tile.Transform.Position, face, sideways);
    }

    /// <summary>The tiles whose pose contradicts where the table says they are, by index.</summary>
    public static List<PoseMismatch> Mismatches(GameController table)
    {
        var tiles = Tiles(table);
        var expected = new Dictionary<int, Expected>();
        for (var side = 0; side < TableSide.NUM_SIDES; side++)
        {
            ExpectHand(table, side, expected);
            ExpectMelds(side, expected);
            ExpectDiscards(table, side, expected);
        }
        var mismatches = new List<PoseMismatch>();
        foreach (var tile in tiles)
        {
            var pose = Of(tile);
            var want = expected.TryGetValue(tile.Idx, out var area) ? area : Placed(tile);
            if (Contradiction(pose, want) is { } reason) mismatches.Add(new PoseMismatch(tile.Idx, reason));
        }
        return mismatches;
    }

    /// <summary>Where and how a tile should lie; a face of none may be either way up but not on its edge; sideways of none is not checked.</summary>
    readonly record struct Expected(Vector3 Position, Facing? Face, bool? Sideways);

    static string? Contradiction(SettledPose pose, Expected want)
    {
        if (want.Face is { } face && pose.Face != face) return $"lies {Name(pose.Face)}, not {Name(face)}";
        if (want.Face == null && pose.Face == Facing.Edge) return "stands on its edge outside a hand";
        if (Vector3.Distance(pose.Position, want.Position) > TOLERANCE) return $"lies at {Millimetres(pose.Position)}, not {Millimetres(want.Position)}";
        if (want.Sideways is { } sideways && pose.Sideways != sideways) return sideways ? "lies upright, not sideways" : "lies sideways, not upright";
        return null;
    }

    /// <summary>A tile outside the rows (the wall, a counter) lies where its last placement put it.</summary>
    static Expected Placed(TileController tile) => new(tile.PlacedPosition, null, null);

    /// <summary>The row's tiles from the side's left, one slot each, standing unless the hand or the tile says otherwise.</summary>
    static void ExpectHand(GameController table, int side, Dictionary<int, Expected> expected)
    {
        var row = TileController.TilesTagged(TableSide.GetTag(side) + GameController.HAND_SUFFIX)
            .OrderBy(tile => LocalFrame.Lateral(tile.Transform.Position, side)).ThenBy(tile => tile.Idx).ToList();
        foreach (var (tile, offset) in TileController.RowOffsets(row))
        {
            var face = FaceOf(Engine.Transform.RotationFromEuler(tile.EulerForHand(false, side, tile.IsPlacedFaceDown)));
            expected[tile.Idx] = new Expected(TileController.HandSlot(side, offset), face, null);
        }
    }

    /// <summary>The meld row as its layout lays it: in row order from the row start, face up unless placed face down.</summary>
    static void ExpectMelds(int side, Dictionary<int, Expected> expected)
    {
        var row = TileController.MeldRow(side);
        TileController.ExposedArea.GetScale(side, out var scale, out var joinedScale);
        var places = ExposedRowLayout.Lay(row.Select(tile => (tile.IsSidewaysTile, tile.IsJoined)).ToList(), scale, joinedScale);
        for (var k = 0; k < row.Count; k++)
        {
            var tile = row[k];
            var place = places[k];
            expected[tile.Idx] = new Expected(LocalFrame.Point(side, place.Depth, place.Lateral, place.Height), FlatFace(tile),
                tile.IsSidewaysTile || tile.IsJoined);
        }
    }

    /// <summary>The pile in discard order on its grid, the riichi tile sideways, face up unless placed face down.</summary>
    static void ExpectDiscards(GameController table, int side, Dictionary<int, Expected> expected)
    {
        var pile = TileController.PileInOrder(table, side);
        var places = TileController.CemeteryPlaces(side, pile.Select(tile => tile.IsSidewaysTile).ToList(), TileController.CounterSlots(side));
        for (var k = 0; k < pile.Count; k++)
            expected[pile[k].Idx] = new Expected(places[k].Position, FlatFace(pile[k]), pile[k].IsSidewaysTile);
    }

    static Facing FlatFace(TileController tile) => tile.IsPlacedFaceDown ? Facing.Down : Facing.Up;

    /// <summary>Read from where the face points, not from the angles, which a followed pose may give back as 359.99 degrees.</summary>
    static Facing FaceOf(Quaternion rotation)
    {
        var up = Vector3.Transform(Vector3.UnitY, rotation).Y;
        return up > FLAT ? Facing.Up : up < -FLAT ? Facing.Down : Facing.Edge;
    }

    public static string Name(Facing face) => face switch
    {
        Facing.Up => "up",
        Facing.Down => "down",
        _ => "edge",
    };

    static string Millimetres(Vector3 p) => $"({p.X * 1000:0}, {p.Y * 1000:0}, {p.Z * 1000:0}) mm";
}

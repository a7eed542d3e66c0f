using System.Numerics;

namespace MahjongTable.Game.Tiles;

/// <summary>
/// The discard area's grid in front of each side: rows of nine from the table centre outwards (with the
/// six-tile setting, two rows of six first), a sideways riichi tile taking a longer place in its row,
/// and discards lying on counter tiles resting on top of them.
/// </summary>
public sealed partial class TileController
{
    /// <summary>Depth of the first discard row's centre.</summary>
    public const float VERT_START_CEMETERY = 0.104f;

    /// <summary>Lateral offset of the first discard column's centre.</summary>
    public const float HORZ_START_CEMETERY = -0.0625f;

    public const float ELEVATION_CEMETERY = 0.009196666f;
    public const float SCALE_CEMETERY = 0.89f;

    /// <summary>Height of a discard lying on a counter tile.</summary>
    public const float ELEVATION_ON_COUNTER = 0.02759f;

    /// <summary>The extra room a sideways tile takes in its row.</summary>
    public const float SIDEWAYS_EXTRA_CEMETERY = HEIGHT_EXPOSED - WIDTH_EXPOSED;

    const int ROW_LENGTH = 9;
    const int SHORT_ROW_LENGTH = 6;
    const int SHORT_ROWS = 2;
    const int SHORT_ROW_SLOTS = SHORT_ROWS * SHORT_ROW_LENGTH;

    public static int CemeterySlotToCol(int slot)
    {
        if (!Globals.DiscardRows6) return slot % ROW_LENGTH;
        return slot < SHORT_ROW_SLOTS ? slot % SHORT_ROW_LENGTH : (slot - SHORT_ROW_SLOTS) % ROW_LENGTH;
    }

    public static int CemeterySlotToRow(int slot)
    {
        if (!Globals.DiscardRows6) return slot / ROW_LENGTH;
        return slot < SHORT_ROW_SLOTS ? slot / SHORT_ROW_LENGTH : (slot - SHORT_ROW_SLOTS) / ROW_LENGTH + SHORT_ROWS;
    }

    /// <summary>The centre of a discard slot of the side, moved along its row by extraOffset, at the resting height.</summary>
    public static Vector3 CemeterySlotToPosition(int slot, int side, float extraOffset)
    {
        var depth = VERT_START_CEMETERY + HEIGHT_EXPOSED * CemeterySlotToRow(slot);
        var lateral = HORZ_START_CEMETERY + WIDTH_EXPOSED * CemeterySlotToCol(slot) + extraOffset;
        return LocalFrame.Point(side, depth, lateral, ELEVATION_CEMETERY);
    }

    /// <summary>The discard slot of the side nearest to a point, −1 when the point lies before the first row or column.</summary>
    public static int PositionToCemeterySlot(Vector3 pos, int side)
    {
        var col = (int)MathF.Round((LocalFrame.Lateral(pos, side) - HORZ_START_CEMETERY) / WIDTH_EXPOSED, MidpointRounding.ToEven);
        var row = (int)MathF.Round((LocalFrame.Depth(pos, side) - VERT_START_CEMETERY) / HEIGHT_EXPOSED, MidpointRounding.ToEven);
        if (col < 0 || row < 0) return -1;
        if (!Globals.DiscardRows6) return Math.Min(col, ROW_LENGTH - 1) + ROW_LENGTH * row;
        if (row < SHORT_ROWS) return Math.Min(col, SHORT_ROW_LENGTH - 1) + SHORT_ROW_LENGTH * row;
        return Math.Min(col, ROW_LENGTH - 1) + ROW_LENGTH * row + SHORT_ROW_SLOTS - SHORT_ROWS * ROW_LENGTH;
    }

    /// <summary>The turn about the vertical of a tile lying face up towards its side.</summary>
    public static float SideToRoty(int side)
    {
        var y = (2 - side) * 90f;
        return y < 0 ? y + 360 : y;
    }

    /// <summary>Where one discard of a pile comes to rest and how it is turned.</summary>
    public readonly record struct CemeteryPlace(Vector3 Position, float RotY);

    /// <summary>
    /// The resting places of a side's pile, in discard order: a sideways tile is centred in its wider
    /// place and every later tile of its row moves right by the extra room; a discard on a counter
    /// tile's slot lies on top of it.
    /// </summary>
    public static CemeteryPlace[] CemeteryPlaces(int side, IReadOnlyList<bool> sideways, IReadOnlySet<int> counterSlots)
    {
        var places = new CemeteryPlace[sideways.Count];
        var row = -1;
        var sidewaysInRow = 0;
        for (var k = 0; k < sideways.Count; k++)
        {
            if (CemeterySlotToRow(k) != row)
            {
                row = CemeterySlotToRow(k);
                sidewaysInRow = 0;
            }
            if (sideways[k]) sidewaysInRow++;
            var extraOffset = SIDEWAYS_EXTRA_CEMETERY * sidewaysInRow - (sideways[k] ? SIDEWAYS_EXTRA_CEMETERY / 2 : 0);
            var position = CemeterySlotToPosition(k, side, extraOffset);
            if (counterSlots.Contains(k)) position.Y = ELEVATION_ON_COUNTER;
            places[k] = new CemeteryPlace(position, SideToRoty(side) - (sideways[k] ? 90 : 0));
        }
        return places;
    }
}

using System.Numerics;

namespace MahjongTable.Game.Bot;

/// <summary>What the scripted player does with one gesture.</summary>
public enum BotMoveKind
{
    /// <summary>The wall's next tile into the own hand.</summary>
    Draw,

    /// <summary>An own hand tile to another place in the hand.</summary>
    Reorder,

    /// <summary>An own hand tile into the own discards.</summary>
    Discard,

    /// <summary>An own hand tile onto the riichi spot, to lie sideways in the own discards.</summary>
    Riichi,

    /// <summary>Another side's last discard into the own meld area.</summary>
    Claim,

    /// <summary>A tap on the own table edge, to open the amount field and set an amount aside.</summary>
    SetAside,

    /// <summary>The own amount aside from the plate to another seat, or onto the middle as a bet.</summary>
    Pay,

    /// <summary>The own bet to a seat; the own seat takes it back.</summary>
    TakeBet,
}

/// <summary>
/// One planned gesture: the tile to press (or, for the plates and bets, the table point to press, with
/// no tile) and the table point (height 0) where it is to land; an amount typed after it, in points.
/// </summary>
public readonly record struct BotMove(BotMoveKind Kind, int TileIdx, Vector3 Target, Vector3? From = null, int Points = 0)
{
    /// <summary>Whether the move takes a tile, rather than an amount on a plate or a bet.</summary>
    public bool IsTileMove => From == null;
}

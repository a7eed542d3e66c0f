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

    /// <summary>A pull down from the far strip of the table, then a chat line typed and sent.</summary>
    Chat,

    /// <summary>A tap on a word of a call strip.</summary>
    Call,
}

/// <summary>One planned gesture: the tile to press (−1 for none) and the table point (height 0) where it is to land.</summary>
public readonly record struct BotMove(BotMoveKind Kind, int TileIdx, Vector3 Target);

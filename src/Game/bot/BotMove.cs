using System.Numerics;

namespace MahjongTable.Game.Bot;

/// <summary>What the scripted player does with one gesture.</summary>
public enum BotMoveKind
{
    /// <summary>The wall's next tile into the own hand.</summary>
    Draw,

    /// <summary>The wall's back tile into the own hand, a replacement after a kong-like meld.</summary>
    DrawBack,

    /// <summary>A click on a top tile of the closed wall, which opens the wall at its stack.</summary>
    OpenWall,

    /// <summary>A click on a stack near the back: the first shifts it out, the next turns its top tile as a dora indicator.</summary>
    Dora,

    /// <summary>A stack at the back end pushed back along the wall, with the stacks behind it, into the kong box.</summary>
    KongBox,

    /// <summary>An own hand tile to another place in the hand.</summary>
    Reorder,

    /// <summary>An own hand tile into the own discards.</summary>
    Discard,

    /// <summary>An own hand tile onto the riichi spot, to lie sideways in the own discards.</summary>
    Riichi,

    /// <summary>Another side's last discard into the own meld area.</summary>
    Claim,

    /// <summary>An own hand tile laid at the end of the own meld row, beside or onto its last tile, to make up the meld a claim began.</summary>
    Meld,

    /// <summary>The dice dragged into another corner, which makes that corner's seat East.</summary>
    MoveDice,

    /// <summary>A tap on the dice, which rolls them.</summary>
    RollDice,

    /// <summary>A tap on the middle of the table, which turns the round.</summary>
    TapRound,

    /// <summary>A tap on one of the own repeat counter's arrows.</summary>
    TapRepeatCounter,

    /// <summary>A pull down from the far strip of the table, then a chat line typed and sent.</summary>
    Chat,

    /// <summary>A tap on a word of a call strip.</summary>
    Call,

    /// <summary>A tap on the own table edge, to open the amount field and set an amount aside.</summary>
    SetAside,

    /// <summary>The own amount aside from the plate to another seat, or onto the middle as a bet.</summary>
    Pay,

    /// <summary>The own bet to a seat; the own seat takes it back.</summary>
    TakeBet,
}

/// <summary>
/// One planned gesture: the tile to press (−1 for none) and the table point (height 0) where it is to
/// land; a gesture on something other than a tile presses at its own table point instead. An amount
/// typed after it, in points.
/// </summary>
public readonly record struct BotMove(BotMoveKind Kind, int TileIdx, Vector3 Target, Vector3? PressPoint = null, int Points = 0)
{
    /// <summary>A press and a release at one table point.</summary>
    public static BotMove Tap(BotMoveKind kind, Vector3 at) => new(kind, -1, at, at);

    /// <summary>A tile is lifted and carried to be let go where the player sees it over the target; a click or a push along the wall is not.</summary>
    public bool IsCarried => TileIdx >= 0 && Kind is not (BotMoveKind.OpenWall or BotMoveKind.Dora or BotMoveKind.KongBox);
}

using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game.Network;

namespace MahjongTable.Game.Tiles;

/// <summary>
/// Where a dropped tile goes, and the three tag messages that move it there on every device. A tag is
/// a value that is set, and two players can drop at the same moment, so every tag message goes through
/// the server: every device, the sender's too, applies the drops of all players in the server's order.
/// </summary>
public sealed partial class TileController
{
    /// <summary>The tag for a point as seen by the local player; may be "Riichi".</summary>
    public string getTagFromPositionPlease(Vector3 pos) => DropZones.TagFromPosition(pos, DropContextFor(this));

    /// <summary>The tag a drop of the tile where it lies gives: the riichi spot is the own discards, laid sideways.</summary>
    public static string GetTagForDropping(TileController thisTile, out bool isRiichi)
    {
        isRiichi = false;
        var tag = thisTile.getTagFromPositionPlease(thisTile.Transform.Position);
        if (IsOwnCemetery(tag) && GameController.one.DiscardsAsCountersMode) return GameController.COUNTER_TAG;
        if (tag != DropZones.RIICHI) return tag;
        isRiichi = true;
        return TableSide.LocalTag + GameController.CEMETERY_SUFFIX;
    }

    static DropContext DropContextFor(TileController tile)
    {
        var table = GameController.one;
        return new DropContext(TableSide.ViewSide, Globals.sidewaysInExposed, table.DiscardsAsCountersMode, WallTip,
            table.IsCemeteryOverflowing, p => table.AlignsWithForbiddenWall(p, tile.myIdx), IsLocalExposedPosition);
    }

    // ---- the tag messages

    /// <summary>
    /// The tile is taken up for the wall: it leaves its place with the addition that follows from the same
    /// sender, so no count is ever left short by half a move.
    /// </summary>
    [TableMessage]
    public void removeTagMsg()
    {
        if (IsAllowed(Rules.MayLift(CurrentMessage, this))) YieldToOtherPlayersMove();
    }

    [TableMessage]
    public void addTagMsg(string newTag, Vector3 newPos, int timestamp, int responsibleSide)
    {
        if (!IsTagChangeValid(nameof(addTagMsg), newTag, newPos, responsibleSide)) return;
        if (!IsAllowed(Rules.MayLay(CurrentMessage, this, newTag) && Rules.IsTimely(CurrentMessage, timestamp))) return;
        YieldToOtherPlayersMove();
        SettleAtOwnersPose();
        removeTagPlease(-1);
        addTagPlease(newTag, newPos, timestamp, responsibleSide);
    }

    [TableMessage]
    public void updateTagMsg(string newTag, Vector3 newPos, int timestamp, int responsibleSide)
    {
        if (!IsTagChangeValid(nameof(updateTagMsg), newTag, newPos, responsibleSide)) return;
        if (!IsAllowed(Rules.MayMove(CurrentMessage, this, newTag) && Rules.IsTimely(CurrentMessage, timestamp))) return;
        YieldToOtherPlayersMove();
        SettleAtOwnersPose();
        PlaceWhereDropped(newPos);
        updateTagPlease(newTag, newPos, timestamp, responsibleSide);
    }

    /// <summary>
    /// Every device puts the tile where its player let it go, so the lay-out that follows orders the
    /// area alike everywhere, whichever device the service has last made the tile's owner.
    /// </summary>
    void PlaceWhereDropped(Vector3 pos)
    {
        Transform.Position = pos;
        if (!IsMine) Follower.SetTarget(pos, Transform.Rotation, Transform.LocalScale);
    }

    /// <summary>
    /// Whether the tile lies face up decides the turn and the sideways rule, so every device reads it
    /// from the owner's last pose (sent before the owner's drop), not from a pose still being followed.
    /// </summary>
    void SettleAtOwnersPose()
    {
        if (!IsMine) Follower.Snap(Transform);
    }

    /// <summary>
    /// A tag message may come from another device: an unknown place, a side that is not the sender's own
    /// or a position off the numbers is dropped.
    /// </summary>
    bool IsTagChangeValid(string message, string? newTag, Vector3 newPos, int responsibleSide)
    {
        string? fault = null;
        if (!IsKnownTag(newTag)) fault = $"unknown tag {newTag ?? "(none)"}";
        else if (!TableSide.IsSide(responsibleSide)) fault = $"side {responsibleSide}";
        else if (!float.IsFinite(newPos.X) || !float.IsFinite(newPos.Y) || !float.IsFinite(newPos.Z)) fault = "position not finite";
        if (fault == null) return IsSenderSide(responsibleSide);
        Device.Log.Warning($"{message} for tile {myIdx} dropped: {fault}");
        return false;
    }

    /// <summary>
    /// The tile changes place for the responsible side. A discard passes the turn on (from the wall
    /// even face down); a face-up claim into a meld or from the discards into a hand gives the turn to
    /// the claiming side.
    /// </summary>
    public void updateTagPlease(string newTag, Vector3 newPos, int timestamp, int responsibleSide)
    {
        var oldTag = GameObject.Tag;
        var faceUp = !IsFaceDown(Transform.EulerAngles);
        var table = GameController.one;
        if (isCemetery(newTag) && !isCemetery(oldTag) && !IsCounter(oldTag) && (isWall(oldTag) || faceUp))
            table.SwitchTurnIndicators(responsibleSide);
        else if (((isExposed(newTag) && IsHand(oldTag)) || (IsHand(newTag) && isCemetery(oldTag))) && faceUp)
            table.SetTurnIndicators(responsibleSide);
        removeTagPlease(responsibleSide);
        addTagPlease(newTag, newPos, timestamp, responsibleSide);
    }

    /// <summary>Sends a message of the drop: through the server, so every device orders the drops of all players alike.</summary>
    void SendInDropOrder(string message, params object?[] args) => SendToAllViaServer(message, args);
}

namespace MahjongTable.Game.Tiles;

/// <summary>
/// A tile's messages against the table's rules. Every device refuses alike, the sender's too: a move of
/// the local player's that the table refuses (another player's move of the tile was ordered first) is
/// taken back here, so the tile lies where the table's messages left it.
/// </summary>
public sealed partial class TileController
{
    static TableRules Rules => GameController.one.Rules;

    /// <summary>Whether the handler goes on; a refused move of the local player's is taken back.</summary>
    bool IsAllowed(bool allowed)
    {
        if (!allowed && CurrentMessage.SenderActor == Network.LocalActor) TakeBackRefusedMove();
        return allowed;
    }

    /// <summary>The server gave the tile to the local player, but the table keeps it with another: the local move gives way.</summary>
    protected internal override void OnOwnershipRefused()
    {
        OwnershipLosses++;
        TakeBackRefusedMove();
    }

    void TakeBackRefusedMove()
    {
        GiveUpLocalMove();
        _dropPending = false;
        _travelToWall.Cancel();
        if (_placedPosition is not { } position) return;
        Transform.Position = position;
        if (_placedEuler is { } euler) Transform.EulerAngles = euler;
        if (_placedScale is { } scale) Transform.LocalScale = scale;
        RefreshLayer();
        if (!IsMine) Follower.SetTarget(Transform.Position, Transform.Rotation, Transform.LocalScale);
    }
}

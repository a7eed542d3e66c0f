using MahjongTable.Engine;
using MahjongTable.Game.Network;
using MahjongTable.Rooms.Protocol;

namespace MahjongTable.Game;

public static partial class Globals
{
    const float LINEAR_INTERPOLATION_SPEED = 7;

    /// <summary>
    /// The room of a table, as opened in the lobby and as made again when its server lost it: at most four
    /// players; a dropped player keeps the seat for a long while; kept messages stay when a player leaves.
    /// </summary>
    public static RoomOptions TableRoomOptions => new(TableSide.NUM_SIDES, PLAYER_RECONNECT_TTL, CleanupCacheOnLeave: false);

    /// <summary>Switches a synchronised object between following its owner's pose linearly and smoothly.</summary>
    public static void SetUpNetworkInterpolation(GameObject gameObject, bool turnOn)
    {
        var view = gameObject.GetBehaviour<NetworkedBehaviour>();
        if (view == null || !view.SyncPose) return;
        view.SetPoseSmoothing(turnOn);
        if (turnOn) view.PoseSmoothingSpeed = LINEAR_INTERPOLATION_SPEED;
    }
}

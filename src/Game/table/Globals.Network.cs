using MahjongTable.Engine;
using MahjongTable.Game.Network;

namespace MahjongTable.Game;

public static partial class Globals
{
    const float LINEAR_INTERPOLATION_SPEED = 7;

    /// <summary>Switches a synchronised object between following its owner's pose linearly and smoothly.</summary>
    public static void SetUpNetworkInterpolation(GameObject gameObject, bool turnOn)
    {
        var view = gameObject.GetBehaviour<NetworkedBehaviour>();
        if (view == null || !view.SyncPose) return;
        view.SetPoseSmoothing(turnOn);
        if (turnOn) view.PoseSmoothingSpeed = LINEAR_INTERPOLATION_SPEED;
    }
}

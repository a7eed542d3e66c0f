using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game.Network;

namespace MahjongTable.Game.Tiles;

/// <summary>The table's one networked object that the pointer messages travel on.</summary>
public sealed class PointerNetworking : NetworkedBehaviour
{
    /// <summary>The fixed network id of the relay in the table scene, the same on every device.</summary>
    public const int VIEW_ID = 18;

    public static PointerNetworking? One => Device.Current.Single<MarkerStatics>().Networking;

    protected override void Awake() => Device.Single<MarkerStatics>().Networking = this;

    protected override void OnDestroy()
    {
        var statics = Device.Single<MarkerStatics>();
        if (statics.Networking == this) statics.Networking = null;
    }

    /// <summary>The side's pointer rides on the object; a side that no pointer has, or not the sender's own, is dropped.</summary>
    [TableMessage]
    public void AttachPointerPlease(int side, int objectViewID, Vector3 offset, bool enableShadow, int[]? extraViewIDs)
    {
        // An offset that is not a number never arrives: the codec refuses it from another device.
        if (!IsGoodSide(side, nameof(AttachPointerPlease))) return;
        if (!IsSenderSide(side) || PointerController.OfSide(side) is not { } pointer) return;
        var net = TableNetwork.Current;
        var extras = (extraViewIDs ?? []).Select(net.Find).OfType<NetworkedBehaviour>().ToList();
        pointer.AttachPlease(net.Find(objectViewID), offset, enableShadow, extras);
    }

    [TableMessage]
    public void DetachPointerPlease(int side)
    {
        if (!IsGoodSide(side, nameof(DetachPointerPlease)) || !IsSenderSide(side)) return;
        PointerController.OfSide(side)?.DetachPlease();
    }

    bool IsGoodSide(int side, string message)
    {
        if (TableSide.IsSide(side)) return true;
        Device.Log.Warning($"{message} from actor {CurrentMessage.SenderActor} for side {side}: dropped");
        return false;
    }
}

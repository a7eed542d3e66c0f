using MahjongTable.Engine;
using MahjongTable.Rooms.Protocol;

namespace MahjongTable.Game.Network;

/// <summary>
/// A behaviour that exists on every device under one id and can send and receive table messages: its
/// methods marked <see cref="TableMessageAttribute"/> run on every device when a message names them.
/// An object made from a template knows its id, owner and creation data from its first Awake.
/// </summary>
public abstract class NetworkedBehaviour : Behaviour
{
    protected NetworkedBehaviour()
    {
        Network = TableNetwork.Current;
        Network.ClaimPendingView(this);
    }

    internal TableNetwork Network { get; }

    public int ViewId { get; internal set; }

    /// <summary>The owner's actor number; <see cref="ViewIds.ROOM_OWNER"/> when the master holds it for the room.</summary>
    public int OwnerActor { get; internal set; }

    /// <summary>Whether this device controls the object: it owns it, or holds it for the room as master, or plays alone.</summary>
    public bool IsMine => Network.IsMine(OwnerActor);

    /// <summary>The values given when the object was created; empty for scene objects.</summary>
    public object?[] CreationData { get; internal set; } = [];

    /// <summary>The owner sends the pose when the object moved; the others follow it smoothly.</summary>
    public bool SyncPose { get; set; }

    /// <summary>How fast the others follow the owner's pose: units per second, or the share per second when smooth.</summary>
    public float PoseSmoothingSpeed { get; set; } = 7f;

    public bool LinearPoseSmoothing { get; private set; } = true;

    internal PoseFollower Follower { get; } = new();

    /// <summary>The table message being handled: its sender and server time.</summary>
    protected MessageInfo CurrentMessage { get; private set; }

    public void SetPoseSmoothing(bool linear) => LinearPoseSmoothing = linear;

    /// <summary>The server has just made the local player this object's owner.</summary>
    protected internal virtual void OnOwnershipGained()
    {
    }

    /// <summary>The server has just made another player this object's owner.</summary>
    protected internal virtual void OnOwnershipLost()
    {
    }

    /// <summary>The server gave the object to the local player, but the table keeps it with its owner.</summary>
    protected internal virtual void OnOwnershipRefused()
    {
    }

    /// <summary>
    /// For a handler of a message that acts for its sender's own seat: whether the side in its arguments
    /// is where the stamped sender sits. When not, the message is to be dropped; the warning is written.
    /// </summary>
    protected bool IsSenderSide(int claimedSide) => Network.IsSenderSide(this, CurrentMessage, claimedSide);

    /// <summary>For a handler of a message that acts for its sender: whether the actor in its arguments is the stamped sender.</summary>
    protected bool IsSenderActor(int claimedActor) => Network.IsSenderActor(this, CurrentMessage, claimedActor);

    /// <summary>For a handler of a reload's message: whether its sender runs the reload the table is taking, and sends this piece first.</summary>
    protected bool IsRestoreOf(RestorePart part) => Network.IsRestoreOf(CurrentMessage, part);

    /// <summary>Runs the handler here at once, then on the other devices as the message reaches them.</summary>
    public void SendToAll(string message, params object?[] args) => Network.Send(this, message, CallTarget.Others, args);

    /// <summary>Runs the handler on every device, this one too, in the order the server receives such messages.</summary>
    public void SendToAllViaServer(string message, params object?[] args) => Network.Send(this, message, CallTarget.AllViaServer, args);

    /// <summary>As <see cref="SendToAllViaServer"/>; the server also keeps it for players who join later.</summary>
    public void SendToAllViaServerCached(string message, params object?[] args) =>
        Network.Send(this, message, CallTarget.AllViaServerCached, args);

    /// <summary>Takes this object's kept messages out of the server's cache.</summary>
    public void RemoveCachedCalls() => Network.RemoveCachedCalls(this);

    /// <summary>Asks the server to make the local player the owner; it takes effect when the server confirms.</summary>
    public void RequestOwnership() => Network.RequestOwnership(this);

    /// <summary>Hands the object to another player; it takes effect when the server confirms.</summary>
    public void TransferOwnership(int actor) => Network.TransferOwnership(this, actor);

    internal void RunWith(MessageInfo info, Action handler)
    {
        var outer = CurrentMessage;
        CurrentMessage = info;
        try
        {
            handler();
        }
        finally
        {
            CurrentMessage = outer;
        }
    }
}

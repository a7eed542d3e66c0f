using System.Numerics;
using MahjongTable.Game;
using MahjongTable.Game.Network;
using MahjongTable.Rooms.Protocol;
using MahjongTable.Simulation.Harness;

namespace MahjongTable.Simulation.Guard;

/// <summary>
/// A modified app at one seat of the table: it sends, through the real codec and room core, messages for
/// its own seat that the app never sends, asks for objects it may not hold and moves them by their poses.
/// Its own device applies nothing of it, as a modified app need not.
/// </summary>
sealed class HostileSeat
{
    readonly TableSimulation _tables;

    public HostileSeat(TableSimulation tables, int device)
    {
        _tables = tables;
        Device = device;
        Actor = tables.Sim[device].Run(() => TableNetwork.Current.LocalActor);
        Side = tables.SideOf(device);
    }

    public int Device { get; }
    public int Actor { get; }
    public int Side { get; }

    /// <summary>The seat's tag prefix followed by a suffix: "Hand", "Exposed", "Cemetery".</summary>
    public string Tag(string suffix) => TableSide.GetTag(Side) + suffix;

    /// <summary>A call through the server, as the app sends a drop.</summary>
    public void Call(int viewId, string method, params object?[] args) => Send(viewId, method, CallTarget.AllViaServer, args);

    /// <summary>A call to the others, as the app sends what it runs at once.</summary>
    public void CallOthers(int viewId, string method, params object?[] args) => Send(viewId, method, CallTarget.Others, args);

    public void CallOnTile(int tileIdx, string method, params object?[] args) => Call(TileView(tileIdx), method, args);

    public void CallOnTable(string method, params object?[] args) => CallOthers(Game.Scenes.GameScene.CONTROLLER_VIEW_ID, method, args);

    public void TakeOwnership(int viewId) => _tables.Sim[Device].Run(() => TableNetwork.Current.Client!.RequestOwnership(viewId));

    /// <summary>Moves the object for everybody who follows its pose.</summary>
    public void SendPose(int viewId, Vector3 position) =>
        _tables.Sim[Device].Run(() => TableNetwork.Current.Client!.SendPoses([new PoseEntry(viewId, position, Quaternion.Identity, 1)]));

    public int TileView(int tileIdx) => _tables.On(Device, table => table.TileC(tileIdx)!.ViewId);

    public int ServerTimestamp => _tables.Sim[Device].Run(() => TableNetwork.Current.ServerTimestamp);

    void Send(int viewId, string method, CallTarget target, object?[] args) =>
        _tables.Sim[Device].Run(() => TableNetwork.Current.Client!.Call(viewId, method, target, args));
}

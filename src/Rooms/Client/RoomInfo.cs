/*
 * Keeps the client's picture of its current room, filled from the server's state on joining and
 * then updated by RoomClient as it handles each room message, with the local player and master
 * looked up by actor number on every read.
 */
using MahjongTable.Rooms.Protocol;

namespace MahjongTable.Rooms.Client;

/// <summary>The room the client is in: its name, options, flags, scene and players by actor number.</summary>
public sealed class RoomInfo
{
    internal RoomInfo(RoomState state, int localActor)
    {
        Name = state.Name;
        Options = state.Options;
        // RoomClient later changes these two flags but not Options, which keeps the values from
        // the join.
        IsOpen = state.Options.IsOpen;
        IsVisible = state.Options.IsVisible;
        Scene = state.Scene;
        LocalActor = localActor;
        foreach (var player in state.Players)
            MutablePlayers[player.Actor] = new RoomPlayer(player.Actor, player.Nickname, player.IsActive, player.Actor == localActor,
                new Dictionary<string, object?>(player.Properties));
        // Must follow the loop, since SetMaster flags only players already in the map.
        SetMaster(state.MasterActor);
    }

    public string Name { get; }
    public RoomOptions Options { get; }
    public bool IsOpen { get; internal set; }
    public bool IsVisible { get; internal set; }

    /// <summary>The scene the master loaded; "" before any.</summary>
    public string Scene { get; internal set; }

    public int LocalActor { get; }
    public int MasterActor { get; private set; }

    /// <summary>Active and inactive players in actor order.</summary>
    public IReadOnlyDictionary<int, RoomPlayer> Players => MutablePlayers;

    public RoomPlayer? LocalPlayer => MutablePlayers.GetValueOrDefault(LocalActor);
    /// <summary>
    /// Null while the map has no entry for MasterActor, as when the master has left for good and no
    /// successor is set yet.
    /// </summary>
    public RoomPlayer? Master => MutablePlayers.GetValueOrDefault(MasterActor);

    internal SortedDictionary<int, RoomPlayer> MutablePlayers { get; } = new();

    /// <summary>
    /// Rewrites the flag on every player, so the former master loses it in the same pass.
    /// </summary>
    internal void SetMaster(int actor)
    {
        MasterActor = actor;
        foreach (var player in MutablePlayers.Values)
            player.IsMaster = player.Actor == actor;
    }
}

using MahjongTable.Rooms.Protocol;

namespace MahjongTable.Rooms.Server;

/// <summary>What the server knows of a networked object: who made it and who owns it now.</summary>
sealed class ViewRecord(int viewId, int creator, int owner, bool instantiated, int payer)
{
    public int ViewId { get; } = viewId;
    public int Creator { get; } = creator;
    public int Owner { get; set; } = owner;

    /// <summary>False for a scene object, which the server only tracks once its ownership changed or it was posed.</summary>
    public bool Instantiated { get; } = instantiated;

    /// <summary>
    /// Whose share of the cache holds this record and the object's kept pose: its creator, for a scene
    /// object the player whose request made the record; the room once that player is gone for good.
    /// </summary>
    public int Payer { get; set; } = payer;

    /// <summary>The owner a joiner assumes from the cache: the creator its creation names, or the room for a scene object.</summary>
    public int OwnerAtCreation => Instantiated ? Creator : ViewIds.ROOM_OWNER;
}

namespace MahjongTable.Game.Network;

/// <summary>
/// What a player may do through the table, as the table decides it: the network asks before it takes an
/// ownership change the server has made, and the handlers of a snapshot's restore messages ask before they
/// read one. The table installs it on the network; without it everything is believed.
/// </summary>
public interface ITableRules
{
    /// <summary>Whether the actor may hold the object, at the point in the server's order where the change comes.</summary>
    bool MayOwn(NetworkedBehaviour view, int actor);

    /// <summary>Whether the message may restore this part of the table now; a refusal is logged here.</summary>
    bool MayRestore(MessageInfo message, RestorePart part);
}

/// <summary>The pieces a reload sends to every device, each once, from the device that runs the reload.</summary>
public enum RestorePart
{
    Settings,
    Scores,
    Round,
    Repeats,
    Seats,
    Table,
    Tracking,
}

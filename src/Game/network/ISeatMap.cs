namespace MahjongTable.Game.Network;

/// <summary>Where the players sit, as the table knows it: the network checks a side that a message claims against its sender's.</summary>
public interface ISeatMap
{
    /// <summary>The side of a player, −1 for a player without a seat.</summary>
    int GetSideOfActor(int actor);
}

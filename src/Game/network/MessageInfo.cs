namespace MahjongTable.Game.Network;

/// <summary>Who sent the table message being handled, and the server time at which it was sent.</summary>
public readonly record struct MessageInfo(int SenderActor, int ServerTimestamp);

namespace MahjongTable.Game.Network;

/// <summary>
/// The table message being handled: its name, who sent it and the server time at which it was sent.
/// The server stamps the sender, so it is the one fact about a message that no device can claim.
/// </summary>
public readonly record struct MessageInfo(int SenderActor, int ServerTimestamp, string Message = "");

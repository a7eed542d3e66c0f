namespace MahjongTable.Rooms.Client;

/// <summary>What a client needs to come back to its last room as the same player.</summary>
public sealed record RejoinTicket(string Region, string RoomName, int Actor, byte[] Token);

namespace MahjongTable.Rooms.Server;

/// <summary>An encoded instantiation or cached call that a joining player receives before live traffic.</summary>
sealed record CachedMessage(int Sender, int ViewId, bool IsInstantiation, byte[] Frame);

namespace MahjongTable.Rooms.Server;

/// <summary>An encoded instantiation or cached call that a joining player receives before live traffic.</summary>
sealed class CachedMessage(int payer, int viewId, bool isInstantiation, OutFrame frame)
{
    /// <summary>Whose share of the cache holds it: its sender, or the room once the sender is gone for good.</summary>
    public int Payer { get; set; } = payer;
    public int ViewId { get; } = viewId;
    public bool IsInstantiation { get; } = isInstantiation;
    public OutFrame Frame { get; } = frame;

    /// <summary>What it takes of the cache's bytes: the frame and what keeping it costs.</summary>
    public long Bytes => Frame.Length + RoomServerSettings.ENTRY_OVERHEAD_BYTES;
}

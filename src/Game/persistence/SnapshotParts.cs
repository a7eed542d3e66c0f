namespace MahjongTable.Game.Persistence;

/// <summary>
/// The owners of the table's state that the snapshot describes, installed where the table scene is put
/// together. A piece whose owner is not installed keeps the record it has and is not restored on a reload.
/// </summary>
public sealed class SnapshotParts
{
    public ISnapshotTable? Table { get; set; }
    public ISettingsSnapshotPart? Settings { get; set; }
    public ISnapshotPart? Score { get; set; }
    public ISnapshotPart? Round { get; set; }
    public ISnapshotPart? Repeat { get; set; }
    public IDiceSnapshotPart? Dice { get; set; }

    /// <summary>A fresh record written by the owner, or none when it is not installed.</summary>
    internal static ReloadManager.ExtraData? Record(ISnapshotPart? part)
    {
        if (part == null) return null;
        var data = new ReloadManager.ExtraData();
        part.SaveTo(data);
        return data;
    }
}

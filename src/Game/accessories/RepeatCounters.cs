using MahjongTable.Game.Persistence;

namespace MahjongTable.Game.Accessories;

/// <summary>The four seats' repeat counters as one piece of the snapshot.</summary>
public sealed class RepeatCounters : ISnapshotPart
{
    public void SaveTo(ReloadManager.ExtraData data) => RepeatCounter.SaveRepeatDataTo(data);

    public void RestoreToAll(string record) => RepeatCounter.RestoreRepeatData(record);
}

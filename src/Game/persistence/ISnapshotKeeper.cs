namespace MahjongTable.Game.Persistence;

/// <summary>The game snapshot as the table controller drives it.</summary>
public interface ISnapshotKeeper
{
    /// <summary>Takes the periodic copy; true when a change was under way and it should be tried again soon.</summary>
    bool AutoSave();

    /// <summary>Rebuilds the table from the snapshot in memory, then runs what was asked; false while a change is under way.</summary>
    bool ReloadFromCurrentData(Action? whenDone);
}

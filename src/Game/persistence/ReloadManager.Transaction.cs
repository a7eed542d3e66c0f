namespace MahjongTable.Game.Persistence;

public sealed partial class ReloadManager
{
    /// <summary>Marks an update of the snapshot; every change of the mark moves the counter on.</summary>
    public struct Transaction
    {
        bool _inProgress;
        int _counter;

        public bool InProgress
        {
            readonly get => _inProgress;
            set
            {
                _inProgress = value;
                _counter++;
            }
        }

        public readonly int Counter => _counter;
    }
}

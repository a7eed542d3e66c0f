namespace MahjongTable.Game.Persistence;

public sealed partial class ReloadManager
{
    /// <summary>The name of each seat, in seat order.</summary>
    public sealed partial class NameData
    {
        public readonly List<string> _names;

        public NameData() => _names = new List<string>();

        public NameData(IEnumerable<string> names) => _names = new List<string>(names);

        public bool Empty => _names.Count == 0;
    }
}

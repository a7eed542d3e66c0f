namespace MahjongTable.Engine.Tests;

/// <summary>What the test behaviours of one device did, in order.</summary>
sealed class Journal
{
    public List<string> Entries { get; } = new();

    public void Add(string entry) => Entries.Add(entry);

    /// <summary>The entries written since the last call.</summary>
    public List<string> Take()
    {
        var taken = Entries.ToList();
        Entries.Clear();
        return taken;
    }
}

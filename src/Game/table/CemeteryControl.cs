namespace MahjongTable.Game;

/// <summary>
/// One side's discard pile in event order. Discards can arrive out of order from different devices;
/// each is inserted at its place by server timestamp and side, so every device holds the same order.
/// </summary>
public sealed class CemeteryControl
{
    const int MAX_ENTRIES = 26;
    const int MAX_ENTRIES_SIX_ROWS = 20;
    const int MISSING_POSITION = 1000;

    /// <summary>One discard; tile −1 holds the place of a discard not yet re-created on a reload.</summary>
    public sealed record Content(int _tileIdx, int _timestamp, int _responsibleSide);

    readonly List<Content> _content = new();
    readonly Dictionary<int, int> _map = new();

    public int Count => _content.Count;

    public IReadOnlyList<Content> Entries => _content;

    /// <summary>The tile of the last entry, −1 when the pile is empty.</summary>
    public int Last => _content.Count > 0 ? _content[^1]._tileIdx : -1;

    public bool isLast(int tileIdx) => tileIdx >= 0 && Last == tileIdx;

    public bool IsOverflowing => _content.Count > (Globals.DiscardRows6 ? MAX_ENTRIES_SIX_ROWS : MAX_ENTRIES);

    public int PositionOf(int tileIdx) => _map.GetValueOrDefault(tileIdx, -1);

    /// <summary>Compares the places of two tiles in the pile; a tile not in it counts as lying far behind.</summary>
    public int CompareTileOrder(int tileA, int tileB) =>
        _map.GetValueOrDefault(tileA, MISSING_POSITION).CompareTo(_map.GetValueOrDefault(tileB, MISSING_POSITION));

    /// <summary>Inserts a discard after every entry that is earlier; a tile already in the pile is ignored.</summary>
    public void Push(int tileIdx, int timestamp, int responsibleSide)
    {
        if (_map.ContainsKey(tileIdx)) return;
        var entry = new Content(tileIdx, timestamp, responsibleSide);
        var at = _content.Count;
        while (at > 0 && !IsEarlier(_content[at - 1], entry)) at--;
        _content.Insert(at, entry);
        Renumber(at);
    }

    /// <summary>Takes a tile out of the pile; a tile that is not in it changes nothing.</summary>
    public void Pop(int tileIdx)
    {
        if (!_map.Remove(tileIdx, out var at)) return;
        _content.RemoveAt(at);
        Renumber(at);
    }

    /// <summary>
    /// Puts a tile read from a snapshot at its place, holding the earlier places free with placeholders
    /// until their tiles are re-created.
    /// </summary>
    public void PlaceAt(int tileIdx, int position, int timestamp, int responsibleSide)
    {
        if (position < 0 || _map.ContainsKey(tileIdx)) return;
        while (_content.Count < position) _content.Add(new Content(-1, timestamp, responsibleSide));
        var entry = new Content(tileIdx, timestamp, responsibleSide);
        if (position < _content.Count && _content[position]._tileIdx < 0) _content[position] = entry;
        else _content.Insert(Math.Min(position, _content.Count), entry);
        Renumber(Math.Min(position, _content.Count - 1));
    }

    /// <summary>Gives a tile's entry a new timestamp, keeping its place.</summary>
    public void SetTimestamp(int tileIdx, int timestamp)
    {
        if (_map.TryGetValue(tileIdx, out var at)) _content[at] = _content[at] with { _timestamp = timestamp };
    }

    void Renumber(int from)
    {
        for (var i = from; i < _content.Count; i++)
            if (_content[i]._tileIdx >= 0)
                _map[_content[i]._tileIdx] = i;
    }

    static bool IsEarlier(Content a, Content b) =>
        Globals.IsEarlierTimestamp(a._timestamp, a._responsibleSide, b._timestamp, b._responsibleSide);

    /// <summary>The latest discard of all piles; among equal timestamps the higher pile wins. −1 when all are empty.</summary>
    public static int GetLastOfAllTileIdx(IReadOnlyList<CemeteryControl> piles)
    {
        Content? latest = null;
        var latestPile = -1;
        for (var pile = 0; pile < piles.Count; pile++)
        {
            if (piles[pile]._content.Count == 0) continue;
            var last = piles[pile]._content[^1];
            if (latest != null && Globals.IsEarlierTimestamp(last._timestamp, pile, latest._timestamp, latestPile)) continue;
            latest = last;
            latestPile = pile;
        }
        return latest?._tileIdx ?? -1;
    }
}

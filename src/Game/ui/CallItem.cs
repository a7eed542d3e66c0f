namespace MahjongTable.Game.Ui;

/// <summary>One tappable word of a call strip: the strip's edge, the lines it covers and the word.</summary>
public sealed class CallItem
{
    readonly int _edge;
    readonly int _start;
    readonly int _end;
    readonly string _text;
    readonly CallPanel _gobjControl;
    bool _itemSelected;

    public CallItem(int edge, int start, int end, string text, CallPanel gobjControl)
    {
        _edge = edge;
        _start = start;
        _end = end;
        _text = text;
        _gobjControl = gobjControl;
    }

    public int Edge => _edge;
    public int Start => _start;
    public int End => _end;
    public string Text => _text;
    public bool IsSelected => _itemSelected;

    public bool Covers(int line) => line >= _start && line <= _end;

    public void Select() => _itemSelected = true;

    public void Unselect() => _itemSelected = false;

    /// <summary>A selected word is called at every device, for the local player's seat.</summary>
    public void Execute()
    {
        if (!_itemSelected) return;
        _itemSelected = false;
        var side = TableSide.LocalSide;
        if (TableSide.IsSide(side)) _gobjControl.SendToAll(nameof(CallPanel.SendCallWord), _text, side);
    }
}

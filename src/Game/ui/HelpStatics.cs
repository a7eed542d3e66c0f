namespace MahjongTable.Game.Ui;

/// <summary>The help book of one device: the panel in use, the lobby's keeper, the text size last applied, the page shown.</summary>
public sealed class HelpStatics
{
    public HelpView? _panel;
    public HelpKeeper? _initialOne;
    public float _lastScale;
    public bool _hasLastScale;
    public bool IsInGame;
    public HelpLinker? OneOf;

    /// <summary>The keeper that holds the panel now: the lobby's, or the table's once it took it.</summary>
    public HelpKeeper? Holder;
}

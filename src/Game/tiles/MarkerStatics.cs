using MahjongTable.Engine;

namespace MahjongTable.Game.Tiles;

/// <summary>The markers of one device's table: the pointers by side, the flags by wind, the shadows the pointers switched on.</summary>
public sealed class MarkerStatics
{
    public readonly PointerController?[] Pointers = new PointerController?[TableSide.NUM_SIDES];
    public readonly FlagController?[] Flags = new FlagController?[TableSide.NUM_SIDES];
    public readonly HashSet<GameObject> ActiveShadows = new();
    public PointerController? ActivePointer;
    public PointerNetworking? Networking;
    public AreaHighlighter? Highlighter;

    /// <summary>The East side and local side the pointers were last coloured for; −2 before the first colouring.</summary>
    public int ColouredForEast = -2;
    public int ColouredForLocal = -2;
}

namespace MahjongTable.Game;

/// <summary>Each side's ranks of dots, bamboos and characters for sorting its hand; drawn anew with every wall.</summary>
public sealed class SuitSortOrders
{
    public int[] Dots { get; } = new int[TableSide.NUM_SIDES];
    public int[] Bamboos { get; } = new int[TableSide.NUM_SIDES];
    public int[] Characters { get; } = new int[TableSide.NUM_SIDES];
}

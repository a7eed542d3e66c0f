namespace MahjongTable.Game;

/// <summary>Each side's hand shown to all or laid face down, and the side whose turn the indicator shows (−1 none).</summary>
public sealed class HandStates
{
    public bool[] Revealed { get; } = new bool[TableSide.NUM_SIDES];
    public bool[] FaceDown { get; } = new bool[TableSide.NUM_SIDES];
    public int LastTurnSide { get; set; } = -1;

    public void Reset()
    {
        Array.Clear(Revealed);
        Array.Clear(FaceDown);
        LastTurnSide = -1;
    }
}

namespace MahjongTable.Game;

/// <summary>The single controllers of the device's current scene.</summary>
public sealed class SceneSingles
{
    public GameController? GameController;
    public Accessories.RoundIndicator? RoundIndicator;
    public Accessories.RepeatCounter?[] RepeatCounters = new Accessories.RepeatCounter?[TableSide.NUM_SIDES];
}

namespace MahjongTable.Game.Ui;

/// <summary>The in-game interface's single controllers of one device.</summary>
public sealed class InterfaceStatics
{
    public TouchShifter? TouchShifter;
    public ScreenAdjuster? ScreenAdjuster;
}

namespace MahjongTable.Game.Ui;

/// <summary>The single interface controllers of the device's current scene.</summary>
public sealed class UiSingles
{
    public ChatBox? ChatBox;
    public CallPanel? CallPanel;
}

namespace MahjongTable.Game;

/// <summary>The single controllers of the device's current scene.</summary>
public sealed class SceneSingles
{
    public GameController? GameController;
}

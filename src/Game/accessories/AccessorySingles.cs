namespace MahjongTable.Game.Accessories;

/// <summary>The single accessory controllers of the device's current scene.</summary>
public sealed class AccessorySingles
{
    public ScoreManager? ScoreManager;
}

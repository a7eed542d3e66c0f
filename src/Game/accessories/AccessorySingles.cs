namespace MahjongTable.Game.Accessories;

/// <summary>The single accessory controllers of the device's current scene.</summary>
public sealed class AccessorySingles
{
    public ScoreManager? ScoreManager;
    public PlayerNameBoard? NameBoard;
    public ScoreInputHandler? ScoreInput;
    public readonly BetController?[] Bets = new BetController?[TableSide.NUM_SIDES];
    public readonly PaymentController?[] Payments = new PaymentController?[TableSide.NUM_SIDES];

    /// <summary>Forgets the controllers of a scene that is gone.</summary>
    public void Clear()
    {
        ScoreManager = null;
        NameBoard = null;
        ScoreInput = null;
        Array.Clear(Bets);
        Array.Clear(Payments);
    }
}

using MahjongTable.Engine;
using MahjongTable.Game.Network;

namespace MahjongTable.Game.Accessories;

/// <summary>The table scene's accessories for plates and scores: the score keeper, the plates, the bets, the payment label and the amount field.</summary>
public static class TableAccessories
{
    /// <returns>The plates, whose seat swaps whatever else keeps something per seat follows.</returns>
    public static PlayerNameBoard Build(TableNetwork network)
    {
        var singles = Device.Current.Single<AccessorySingles>();
        singles.Clear();
        PaymentController.Register(network.Templates);
        var scores = new GameObject(nameof(ScoreManager)).AddBehaviour<ScoreManager>();
        network.RegisterSceneObject(scores, ScoreManager.VIEW_ID);
        var plates = new GameObject("PlayerNames").AddBehaviour<PlayerNameBoard>();
        network.RegisterSceneObject(plates, PlayerNameBoard.VIEW_ID);
        BetController.CreateAll();
        ScoreInputHandler.Create();
        return plates;
    }
}

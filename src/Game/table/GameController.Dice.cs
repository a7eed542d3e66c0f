using System.Numerics;
using MahjongTable.Game.Accessories;

namespace MahjongTable.Game;

/// <summary>The table's part in the dice: their registry, and their creation by the master when the table opens.</summary>
public sealed partial class GameController
{
    /// <summary>The dice, each registered by itself as it comes into being.</summary>
    public readonly List<DiceController> diceCs = new();

    public void registerDiceControl(DiceController die)
    {
        if (!diceCs.Contains(die)) diceCs.Add(die);
    }

    public void unregisterDiceControl(DiceController die) => diceCs.Remove(die);

    /// <summary>Makes the dice in seat 0's corner, which makes seat 0 East; the third die waits under the table unless three are in play.</summary>
    public void drawDice()
    {
        // Like the wall, the dice need their templates: a scene without them has no dice.
        if (!Net.Templates.IsRegistered(DiceController.TEMPLATE_PREFIX + 1)) return;
        var dice3 = Globals.Dice3;
        for (var idx = 0; idx < DiceController.NUM_DICE; idx++)
        {
            var place = idx == 2 && !dice3 ? DiceController.HIDDEN_POSITION : DiceController.RestingPosition(0, idx, dice3);
            Net.Instantiate(DiceController.TEMPLATE_PREFIX + (idx + 1), place, Quaternion.Identity, -1);
        }
    }

    /// <summary>The dealer takes one tile more: the side of the corner the first registered die rests in, side 0 while it rests in none.</summary>
    static int DealerSide => OneOrNull?.diceCs.FirstOrDefault()?.currentDiceArea() ?? 0;
}

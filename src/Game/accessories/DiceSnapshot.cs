using MahjongTable.Engine;
using MahjongTable.Game.Network;
using MahjongTable.Game.Persistence;

namespace MahjongTable.Game.Accessories;

/// <summary>The dice as a piece of the snapshot: a reload makes each die again where it rested, owned by the reloading device.</summary>
public sealed class DiceSnapshot : IDiceSnapshotPart
{
    public void CreateDie(int diceIdx, ReloadManager.DiceData die)
    {
        var place = DiceController.CorrectDicePosition(die._position, diceIdx, !Globals.SupportsDice3);
        var network = TableNetwork.Current;
        network.Instantiate(DiceController.TEMPLATE_PREFIX + (diceIdx + 1), place, Transform.RotationFromEuler(die._euler), network.LocalActor);
    }
}

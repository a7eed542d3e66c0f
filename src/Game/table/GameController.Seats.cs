using MahjongTable.Game.Network;
using MahjongTable.Game.Ui;
using MahjongTable.Rooms.Protocol;

namespace MahjongTable.Game;

/// <summary>Re-seating the players to match a snapshot, on every device.</summary>
public sealed partial class GameController
{
    /// <summary>
    /// Side i gets the player of the current side named by the i-th number of the text ("2,1,3,4"
    /// swaps sides 0 and 1). A text that is not an arrangement of 1…4 is dropped.
    /// </summary>
    [TableMessage]
    public void ReorderTableSides(string permutation, int reloadingActor)
    {
        if (!IsSenderActor(reloadingActor) || !IsRestoreOf(RestorePart.Seats)) return;
        var order = TableSide.ParsePermutation(permutation);
        if (order == null || !TableSide.One.ReorderNamesAccordingTo(order))
        {
            Device.Log.Warning($"seat order \"{LoggedText.Cut(permutation)}\" from actor {CurrentMessage.SenderActor} dropped");
            return;
        }
        setLights(false);
        Accessories.RepeatCounter.UpdateAll();
        // The chat's stacks go with their players to their new seats.
        Ui.ChatBox.OneOrNull?.ReorderAccordingTo(order);
        setupCamera();
        adjustCameraToViewport();
        ButtonHandler.UpdateButtons();
        Accessories.PlayerNameController.UpdateScores();
    }
}

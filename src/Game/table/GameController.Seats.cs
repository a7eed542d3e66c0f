using MahjongTable.Game.Network;
using MahjongTable.Game.Persistence;
using MahjongTable.Game.Ui;
using MahjongTable.Rooms.Protocol;

namespace MahjongTable.Game;

/// <summary>Re-seating the players to match a snapshot, on every device.</summary>
public sealed partial class GameController
{
    /// <summary>
    /// Side i gets the player of the current side named by the i-th number of the text ("2,1,3,4"
    /// swaps sides 0 and 1). A text that is not an arrangement of 1…4 is dropped. With the snapshot's
    /// names, each device matches them to its own seats instead, and a seat whose player it has not seated
    /// (a player who came back while another was away sees the table without that one) takes the
    /// snapshot's name and the player of that name, so every device ends with the snapshot's seats. It
    /// names no tile, so it is taken behind the reset fence too: a device that began a new game before the
    /// rebuild reached it seats the players as the others do.
    /// </summary>
    [TableMessage(PassesResetFence = true)]
    public void ReorderTableSides(string permutation, int reloadingActor, string[]? names = null)
    {
        if (!IsSenderActor(reloadingActor) || !IsRestoreOf(RestorePart.Seats)) return;
        var seats = TableSide.One;
        var order = names is { Length: TableSide.NUM_SIDES } ? seats.GetNameReordering(new ReloadManager.NameData(names)) : TableSide.ParsePermutation(permutation);
        if (order == null || !seats.ReorderNamesAccordingTo(order))
        {
            Device.Log.Warning($"seat order \"{LoggedText.Cut(permutation)}\" from actor {CurrentMessage.SenderActor} dropped");
            return;
        }
        if (names is { Length: TableSide.NUM_SIDES })
            seats.TakeNames(names, Net.Players.OrderByDescending(p => p.IsActive).Select(p => (p.Actor, Globals.GetPlayerName(p))));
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

/*
 * Checks when Globals.HasBottomCushion stays set and when it is cleared on device 0, as amounts
 * are set aside and paid through ScoreManager or a plate is dragged to another seat. Each change
 * to an amount is awaited through OnAll before the flag is read.
 */
using MahjongTable.Game;
using MahjongTable.Game.Accessories;
using MahjongTable.Game.Tiles;

namespace MahjongTable.Simulation.Accessories;

/// <summary>The screen's bottom margin follows the player's own amounts, and a seat swap lets it go.</summary>
public class BottomCushionTests
{
    [Theory]
    [InlineData("PC", false)]
    [InlineData("iPhone 15", true)]
    public void The_bottom_margin_follows_the_own_amount_set_aside_and_paid_and_not_the_others(string model, bool phone)
    {
        var table = new ScoreTable();
        table.Sim[0].Device.Screen.Model = model;
        var side = table.SideOf(0);
        bool Cushion() => table.On(0, () => Globals.HasBottomCushion);
        // The flag starts true, so the next two checks show only that nothing cleared it.
        table.On(0, () => Globals.HasBottomCushion = true);

        table.On(1, () => ScoreManager.One.SetAside(table.SideOf(1), 20));
        table.OnAll(() => !ScoreManager.One.Book[table.SideOf(1)].IsScoreAsideEmpty, "the other player's amount");
        Assert.True(Cushion(), "another player's amount leaves this screen alone");

        table.On(0, () => ScoreManager.One.SetAside(side, 30));
        table.OnAll(() => !ScoreManager.One.Book[side].IsScoreAsideEmpty, "the own amount");
        Assert.True(Cushion(), phone ? "a phone makes room for the amount" : "the margin stays as the player set it");

        table.On(0, () => ScoreManager.One.MakePayment(false, side, (side + 1) % 4));
        table.OnAll(() => ScoreManager.One.Book[side].IsScoreAsideEmpty, "the payment");
        Assert.False(Cushion(), "with nothing aside the margin goes");

        // The payment left the flag false, so on a phone a true below must come from setting 30
        // aside again.
        if (!phone) return;
        table.On(0, () => ScoreManager.One.SetAside(side, 30));
        table.OnAll(() => !ScoreManager.One.Book[side].IsScoreAsideEmpty, "the own amount again");
        Assert.True(Cushion());
    }

    [Fact]
    public void Dropping_the_own_plate_on_another_seat_lets_the_bottom_margin_go()
    {
        var table = new ScoreTable();
        var side = table.SideOf(0);
        table.On(0, () => Globals.HasBottomCushion = true);
        // The target is two seats on from the player's own: side 0 drags to side 2, side 3 to (3 +
        // 2) % 4 = 1.
        table.Play(table.Drag(0, table.OnPlate(0, side, afterPlus: false), LocalFrame.Point((side + 2) % 4, 0.38f, 0, 0)));
        Assert.False(table.On(0, () => Globals.HasBottomCushion));
    }
}

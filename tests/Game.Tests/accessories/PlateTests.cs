/*
 * Checks what the name plates show and how presses near them are read. ScoreTableFixture seats the
 * named players with 100 points each and connects the score manager to the board, so a score
 * change reaches the plate text. Tests then read the plate's text, glyphs or colour, and step the
 * fixture's device where an animation has to run.
 */
using System.Numerics;
using MahjongTable.Game.Accessories;

namespace MahjongTable.Game.Tests.Accessories;

public class PlateTests
{
    [Fact]
    public void A_plate_shows_the_name_as_typed_the_score_without_the_amount_aside_and_that_amount_after_a_plus()
    {
        using var table = new ScoreTableFixture("<b>Ann", "Bo");
        table.Scores.SetAside(0, 30);
        // The typed tag must be escaped in the markup, while the glyphs below show it letter for
        // letter. Setting 30 aside from 100 leaves 70 before the plus.
        Assert.Equal("<b>" + Engine.RichTextParser.Escape("<b>Ann") + "   70 + 30", table.PlateText(0));
        Assert.Equal("<b>Ann   70 + 30", string.Concat(table.Board.Plate(0)!.Text.Layout.Glyphs.Select(g => char.ConvertFromUtf32(g.CodePoint))));
        Assert.Equal("<b>Bo   100", table.PlateText(1));
        Assert.Equal("", table.PlateText(3));
        // Seat 3 has no player, so its plate is blank until empty seats play, and the plates are
        // redrawn by UpdateScores.
        Globals.NobodyPlayers = true;
        PlayerNameController.UpdateScores();
        Assert.Equal("<b>nobody   100", table.PlateText(3));
    }

    [Fact]
    public void A_press_after_the_plus_sign_starts_a_payment_and_a_press_on_the_name_does_not()
    {
        using var table = new ScoreTableFixture("Ann", "Bo");
        table.Scores.SetAside(0, 30);
        var plate = table.Board.Plate(0)!;
        var glyphs = plate.Text.Layout.Glyphs;
        // Aims at the middle of a glyph's width, a little above its origin, and converts that
        // point to world space as a press would arrive.
        Vector3 At(int glyph) => plate.Text.ToWorld(glyphs[glyph].Origin + new Vector2(glyphs[glyph].Advance / 2, 0.3f));
        Assert.True(PlayerNameBoard.IsAfterPlus(plate, At(glyphs.Count - 1)));
        Assert.False(PlayerNameBoard.IsAfterPlus(plate, At(1)));
        // Bo has nothing aside, so the plate has no plus sign and no point on it counts as after
        // one.
        Assert.False(PlayerNameBoard.IsAfterPlus(table.Board.Plate(1)!, At(1)));
    }

    /// <summary>
    /// The colour depends on the distance from East. With East at 2, seat 0 is two seats on and
    /// green; with East at 0 it is yellow and seat 1, one seat on, is pale blue.
    /// </summary>
    [Fact]
    public void Plates_take_the_colour_of_their_seats_wind_and_follow_east()
    {
        using var table = new ScoreTableFixture("Ann", "Bo", "Cy", "Di");
        TableSide.One.EastSide = 2;
        PlayerNameController.UpdateColours();
        Assert.Equal(new Vector4(0, 1, 0, 1), table.Board.Plate(0)!.Text.Colour);
        Assert.Equal(new Vector4(1, 0.9215686f, 0.0156863f, 1), table.Board.Plate(2)!.Text.Colour);
        // The dice moved to seat 0's corner: the wind indicator makes it East and the plates follow.
        WindIndicator.rotateWindIndicatorPlease(0);
        Assert.Equal(new Vector4(1, 0.9215686f, 0.0156863f, 1), table.Board.Plate(0)!.Text.Colour);
        Assert.Equal(new Vector4(0.7f, 0.7f, 1, 1), table.Board.Plate(1)!.Text.Colour);
    }

    [Fact]
    public void A_payment_is_counted_up_on_the_receivers_plate_in_about_a_second_while_the_totals_change_at_once()
    {
        using var table = new ScoreTableFixture("Ann", "Bo");
        // The fixture connects ScoresChanged only, so the animated update has to be subscribed
        // here before the payment.
        table.Scores.PaymentReceived += table.Board.UpdateScoresAnimated;
        table.Scores.SetAside(0, 40);
        table.Scores.MakePayment(false, 0, 1);
        Assert.Equal(140, table.Scores.ScoreTotalValue(1));
        // The total is already 140, but the plate starts counting from the old 100 in enlarged
        // type.
        Assert.Equal("<b>Bo   <size=130%>100</size>", table.PlateText(1));
        var seconds = 0.0;
        // Stops after 3 simulated seconds so that a count that never ends fails the range check
        // instead of hanging.
        for (; table.Board.Plate(1)!.IsCounting && seconds < 3; seconds += 1 / 60.0)
            table.Device.Step(1 / 60f);
        Assert.InRange(seconds, 0.8, 1.3);
        Assert.Equal("<b>Bo   140", table.PlateText(1));
    }

    /// <summary>
    /// The same x of 0.34 is edge at z = -0.1 but not at -0.3, where a corner lies; 0.42 is past
    /// the outer limit.
    /// </summary>
    [Theory]
    [InlineData(0.39f, 0.0f, true)]
    [InlineData(0.0f, -0.39f, true)]
    [InlineData(0.34f, -0.1f, true)]
    [InlineData(0.34f, -0.3f, false)]
    [InlineData(0.1f, 0.1f, false)]
    [InlineData(0.42f, 0.0f, false)]
    public void The_table_edge_is_the_outer_band_and_the_stretch_beside_the_corners(float x, float z, bool isEdge)
    {
        using var table = new ScoreTableFixture("Ann", "Bo");
        Assert.Equal(isEdge, PlayerNameController.IsTableEdge(new Vector3(x, 0, z)));
    }
}

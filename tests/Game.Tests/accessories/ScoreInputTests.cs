/*
 * Checks how the score input field judges typed text and passes an accepted amount on to the score
 * table as the amount set aside. The static Refusal is tested by itself. The other tests make a
 * ScoreTableFixture first, then create the field, open it with Init for entry 0 and read the
 * outcome back from Scores.Book[0]. Typing is imitated by assigning Field.Text, finishing by
 * calling OnEndEdit.
 */
using MahjongTable.Game.Accessories;

namespace MahjongTable.Game.Tests.Accessories;

public class ScoreInputTests
{
    /// <summary>
    /// A null refusal means the text is accepted. The limit is inclusive: 500000 passes and
    /// 500000.5 does not.
    /// </summary>
    [Theory]
    [InlineData("12.5", null)]
    [InlineData("", null)]
    [InlineData("500000", null)]
    [InlineData("twelve", ScoreInputHandler.NOT_A_NUMBER)]
    [InlineData("1e400", ScoreInputHandler.NOT_A_NUMBER)]
    [InlineData("NaN", ScoreInputHandler.NOT_A_NUMBER)]
    [InlineData("-3", ScoreInputHandler.NEGATIVE)]
    [InlineData("500000.5", "At most 500000 points")]
    public void The_field_refuses_what_is_not_an_amount_that_may_be_set_aside(string typed, string? refusal) =>
        Assert.Equal(refusal, ScoreInputHandler.Refusal(typed));

    [Fact]
    public void A_refused_amount_is_answered_in_the_field_which_stays_open_and_nothing_changes()
    {
        using var table = new ScoreTableFixture("Ann", "Bo");
        var input = ScoreInputHandler.Create();
        input.Init(0);
        input.OnEndEdit("-3");
        Assert.Equal(ScoreInputHandler.NEGATIVE, input.Message);
        Assert.True(input.IsOpen);
        Assert.True(table.Scores.Book[0].IsScoreAsideEmpty);
        input.OnEndEdit("4");
        Assert.False(input.IsOpen);
        Assert.Equal(4, table.Scores.Book[0].ScoreAsideValue);
    }

    [Theory]
    [InlineData("47", "7")]
    [InlineData("", "")]
    public void The_amount_the_field_opens_with_is_replaced_by_the_first_key(string afterKey, string shown)
    {
        using var table = new ScoreTableFixture("Ann", "Bo");
        var input = ScoreInputHandler.Create();
        table.Scores.SetAside(0, 4);
        input.Init(0);
        Assert.Equal("4", input.Field.Text);
        // Only the first change after opening drops the old amount: 47 typed over the opening 4
        // becomes 7, and the next key is appended to give 72.
        input.Field.Text = afterKey;
        Assert.Equal(shown, input.Field.Text);
        input.Field.Text = shown + "2";
        Assert.Equal(shown + "2", input.Field.Text);
    }

    [Fact]
    public void A_key_that_is_no_part_of_an_amount_is_refused_at_once_and_the_field_says_why()
    {
        using var table = new ScoreTableFixture("Ann", "Bo");
        var input = ScoreInputHandler.Create();
        input.Init(0);
        input.Field.Text = "12";
        input.Field.Text = "12a";
        Assert.Equal("12", input.Field.Text);
        Assert.Equal(ScoreInputHandler.DIGITS_ONLY, input.Message);
        input.Field.Text = "12.5";
        Assert.Equal("", input.Message);
        input.Field.Text = "12.5.";
        Assert.Equal("12.5", input.Field.Text);
        input.OnEndEdit(input.Field.Text);
        Assert.False(input.IsOpen);
        // The text 12.5 is accepted but kept as 12, a value that cannot tell cutting off from
        // rounding to even.
        Assert.Equal(12, table.Scores.Book[0].ScoreAsideValue);
    }
}

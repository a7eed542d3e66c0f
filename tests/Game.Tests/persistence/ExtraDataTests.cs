/*
 * Checks the small text record that carries saved values: integers joined by commas, a semicolon,
 * then booleans as 1 and 0. Integers and booleans are two separate queues, each with its own read
 * position, so values must be restored in the order they were saved within their kind. A read past
 * the end, or of a piece that is no number, yields the default passed by the caller. Records can
 * also be stored in the device preferences and loaded from there by index.
 */
using MahjongTable.Engine;
using static MahjongTable.Game.Persistence.ReloadManager;

namespace MahjongTable.Game.Tests.Persistence;

public class ExtraDataTests
{
    static ExtraData Record(int[] ints, bool[] bools)
    {
        var data = new ExtraData();
        foreach (var value in ints) data.SaveInt(value);
        foreach (var value in bools) data.SaveBool(value);
        return data;
    }

    [Theory]
    [InlineData(new int[0], new bool[0], ";")]
    [InlineData(new[] { 5, -2 }, new bool[0], "5,-2;")]
    [InlineData(new int[0], new[] { true, true }, ";1,1")]
    [InlineData(new[] { 3, -1, 0 }, new[] { true, false }, "3,-1,0;1,0")]
    [InlineData(new[] { int.MinValue, int.MaxValue }, new[] { false }, "-2147483648,2147483647;0")]
    public void The_text_is_the_ints_a_semicolon_and_the_bools_and_reads_back_the_same(int[] ints, bool[] bools, string text)
    {
        Assert.Equal(text, Record(ints, bools).ToString());
        var read = ExtraData.FromString(text);
        Assert.Equal(ints, ints.Select(_ => read.RestoreInt(99)));
        // The default passed is the opposite of the expected value, so a read that fell back to it
        // would fail the test.
        Assert.Equal(bools, bools.Select(_ => read.RestoreBool(!_)));
        // Reading only moves the positions; the values stay in the record and are written out
        // again in full.
        Assert.Equal(text, read.ToString());
    }

    [Fact]
    public void Reading_past_the_end_gives_the_default_every_time()
    {
        var data = ExtraData.FromString("7,8;1");
        Assert.Equal(new[] { 7, 8, -1, -1 }, Enumerable.Range(0, 4).Select(_ => data.RestoreInt(-1)));
        Assert.True(data.RestoreBool(false));
        Assert.False(data.RestoreBool(false));
        Assert.True(data.RestoreBool(true));
    }

    /// <summary>Text from another device: a piece that is no number reads as the caller's default, in its own place.</summary>
    [Theory]
    [InlineData("", new[] { -1, -1 }, new[] { false })]
    [InlineData("1,x,3;1", new[] { 1, -1, 3 }, new[] { true })]
    [InlineData("1,,3;0,y,1", new[] { 1, -1, 3 }, new[] { false, false, true })]
    [InlineData("99999999999;7", new[] { -1 }, new[] { true })]
    [InlineData(";;;", new[] { -1 }, new[] { false })]
    [InlineData("4;2;junk", new[] { 4 }, new[] { true })]
    [InlineData("4;-3", new[] { 4 }, new[] { false })]
    [InlineData("\u0660,5", new[] { -1, 5 }, new[] { false })]
    public void Text_that_is_not_all_numbers_reads_with_the_callers_defaults(string text, int[] ints, bool[] bools)
    {
        // A bad piece still uses up its place: 1,x,3 reads as 1, -1, 3. A number in the boolean
        // part counts as true when positive, so 2 and 7 are true and -3 is false. Text after a
        // second semicolon is ignored.
        var data = ExtraData.FromString(text);
        Assert.Equal(ints, ints.Select(_ => data.RestoreInt(-1)));
        Assert.Equal(bools, bools.Select(_ => data.RestoreBool(false)));
    }

    [Fact]
    public void A_duplicate_keeps_the_values_and_the_read_positions_but_not_later_writes()
    {
        var data = ExtraData.FromString("1,2;1");
        // One integer is read before copying, so the copy goes on with 2 and then runs out. The 3
        // saved to the source afterwards must not appear in it.
        data.RestoreInt(0);
        var copy = data.Duplicate();
        data.SaveInt(3);
        Assert.Equal(2, copy.RestoreInt(0));
        Assert.Equal(0, copy.RestoreInt(0));
        Assert.Equal("1,2;1", copy.ToString());
    }

    [Fact]
    public void The_device_store_keeps_a_record_under_its_index()
    {
        var device = new Device(new DeviceOptions());
        using var scope = device.Enter();
        ExtraData.FromString("17,4;0").MakeSnapshot(17);
        ExtraData.FromString("5;").MakeSnapshot(-2);
        Assert.Equal("17,4;0", device.Preferences.GetString("E17"));
        Assert.Equal("5;", device.Preferences.GetString("E-2"));

        var read = ExtraData.FromString("9;1");
        read.InitFromSnapshot(17);
        Assert.Equal(17, read.RestoreInt(0));
        // Nothing was stored under 3, so loading it empties the record instead of leaving the
        // values of 17 in place.
        read.InitFromSnapshot(3);
        Assert.Equal(";", read.ToString());
    }
}

/*
 * Checks the Globals helpers that format colours and volumes, score name matches and measure the
 * screen with cushions. The first three need only their arguments. The cushion values depend on
 * the screen and on flags, so they are read inside OnDevice.Run, on a device of their own.
 */
using System.Numerics;
using G = MahjongTable.Game.Globals;

namespace MahjongTable.Game.Tests.SharedHelpers;

public class LayoutHelperTests
{
    /// <summary>
    /// Channels outside 0 to 1 are clamped and alpha is left out. The scale is 256: 0.99 gives 253,
    /// or FD, where 255 would give 252.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5f, 0, "FF8000")]
    [InlineData(0, 0, 0, "000000")]
    [InlineData(1.5f, -0.2f, 0.0625f, "FF0010")]
    [InlineData(0.00390625f, 0.5f / 256, 0.99f, "0000FD")]
    public void Colours_become_six_hexadecimal_digits(float r, float g, float b, string hex) =>
        Assert.Equal(hex, G.ColourToHexString(new Vector4(r, g, b, 0.3f)));

    [Theory]
    [InlineData(5, "  5")]
    [InlineData(50, " 50")]
    [InlineData(100, "100")]
    public void Volumes_are_padded_to_three_characters(int volume, string text) =>
        Assert.Equal(text, G.VolumeIntToStr(volume));

    /// <summary>
    /// "Tim" offers its first letter and the pairs "Ti" and "im"; "Tiger" shares the first two,
    /// hence 2 / 3. An empty string on either side scores 0.
    /// </summary>
    [Theory]
    [InlineData("Tiger", "Tiger", 1f)]
    [InlineData("", "Tiger", 0f)]
    [InlineData("Tiger", "", 0f)]
    [InlineData("Tim", "Tiger", 2f / 3)]
    [InlineData("abc", "xbc", 1f / 3)]
    public void Match_scores_count_first_letters_and_shared_pairs(string a, string b, float score) =>
        Assert.Equal(score, G.MatchScore(a, b), 5);

    [Fact]
    public void Cushions_narrow_the_screen_only_while_they_are_in_use()
    {
        var (offFactor, onFactor, scaled, bottomFactor, distance, edge) = OnDevice.Run(() =>
        {
            // Has to be read before the flags are set, as it stands for the screen without
            // cushions.
            var off = G.SideCushionWidthFactor;
            G.HasCushion = true;
            G.HasBottomCushion = true;
            var d = G.CushionedRelativeDistanceFromEdge(900, out var e);
            return (off, G.SideCushionWidthFactor, G.SideCushionScaled, G.BottomCushionHeightFactor, d, e);
        }, width: 1024, height: 1024);
        Assert.Equal(1f, offFactor);
        Assert.Equal(85f, scaled, 4);
        Assert.Equal((1024f - 170) / 1024, onFactor, 5);
        Assert.Equal(1 - 56f / 1024, bottomFactor, 5);
        Assert.Equal(1, edge);
        // The right cushion takes 85, so the usable edge is at 939 and 900 lies 39 pixels from it.
        Assert.Equal((1024f - 85 - 900) / 1024, distance, 5);
    }
}

using MahjongTable.Desktop.Ui;

namespace MahjongTable.Desktop.Tests;

/// <summary>
/// Text is drawn from an atlas of about its size: small text from one of exactly its size, larger text from
/// a step of a few sizes, so that a word that grows or shrinks over frames does not make an atlas a frame.
/// </summary>
public class FontAtlasSizeTests
{
    [Theory]
    [InlineData(12.4f, 12)]
    [InlineData(31.6f, 32)]
    [InlineData(32.6f, 35)]
    [InlineData(35f, 35)]
    [InlineData(64f, 64)]
    [InlineData(216f, 235)]
    [InlineData(400f, 256)]
    public void A_size_is_drawn_from_its_own_atlas_or_the_next_step(float pixels, int atlas)
    {
        Assert.Equal(atlas, UiFontAtlases.AtlasSize(pixels));
    }

    [Fact]
    public void Large_text_is_never_drawn_enlarged_nor_reduced_by_more_than_a_step_and_a_flight_across_all_sizes_takes_few_atlases()
    {
        var sizes = new HashSet<int>();
        for (var pixels = UiFontAtlases.EXACT_UP_TO + 0.5f; pixels <= 250; pixels += 0.25f)
        {
            var atlas = UiFontAtlases.AtlasSize(pixels);
            Assert.InRange(atlas, MathF.Round(pixels), pixels * 1.1f + 1);
            sizes.Add(atlas);
        }
        Assert.InRange(sizes.Count, 20, 25);
    }
}

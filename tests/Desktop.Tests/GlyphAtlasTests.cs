/*
 * Packs real font files into glyph atlases at several pixel sizes and checks the layout by
 * geometry alone. Each glyph's box must have the size of its image, lie inside the atlas and keep
 * its padding apart from that of its neighbours. A last test passes bytes that are no font and
 * expects null instead of an exception.
 */
using MahjongTable.Desktop.Ui;
using Raylib_cs;

namespace MahjongTable.Desktop.Tests;

public class GlyphAtlasTests
{
    static readonly string Fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    // Latin with accents: Ĵ reaches above the ascent and below the descent at once, a pixel taller than
    // the pixel size at the sizes below (except the last).
    static readonly int[] CodePoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(0xA0, 0x17F - 0xA0 + 1)).ToArray();

    [Theory]
    [InlineData("DejaVuSans.ttf", 12)]
    [InlineData("DejaVuSans.ttf", 19)]
    [InlineData("DejaVuSans.ttf", 24)]
    [InlineData("DejaVuSans.ttf", 47)]
    [InlineData("DejaVuSans-Bold.ttf", 13)]
    [InlineData("DejaVuSans-Bold.ttf", 18)]
    public void Every_glyph_lies_whole_in_the_atlas_with_its_padding_its_own(string font, int pixelSize)
    {
        using var atlas = GlyphAtlas.Pack(File.ReadAllBytes(Path.Combine(Fonts, font)), pixelSize, CodePoints);
        Assert.NotNull(atlas);
        var padded = new List<Rectangle>();
        for (var i = 0; i < atlas.Count; i++)
        {
            var glyph = atlas.Glyph(i);
            var box = atlas.Rectangle(i);
            // Equal sizes mean that no glyph was cropped or scaled to fit its place.
            Assert.Equal((glyph.Image.Width, glyph.Image.Height), ((int)box.Width, (int)box.Height));
            Assert.True(box.X >= 0 && box.Y >= 0 && box.X + box.Width <= atlas.Image.Width && box.Y + box.Height <= atlas.Image.Height,
                $"glyph {glyph.Value:X4} at {box.X},{box.Y} lies outside the {atlas.Image.Width}x{atlas.Image.Height} atlas");
            // Growing by the padding on each side adds it twice to the size: with a padding of 1,
            // an 8x10 box at 5,5 becomes 10x12 at 4,4. Boxes that pass the check below are
            // therefore at least two paddings apart.
            padded.Add(new Rectangle(box.X - GlyphAtlas.PADDING, box.Y - GlyphAtlas.PADDING, box.Width + 2 * GlyphAtlas.PADDING, box.Height + 2 * GlyphAtlas.PADDING));
        }
        // Starting at i + 1 compares each pair once and never a glyph with itself.
        for (var i = 0; i < atlas.Count; i++)
            for (var j = i + 1; j < atlas.Count; j++)
            {
                var (a, b) = (padded[i], padded[j]);
                // Strict comparisons let paddings touch: if one ends at x = 10 and the next begins
                // there, 10 < 10 is false and they do not overlap.
                var overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
                Assert.False(overlap, $"the padding of glyph {atlas.Glyph(i).Value:X4} runs into that of glyph {atlas.Glyph(j).Value:X4}");
            }
    }

    [Fact]
    public void A_file_that_holds_no_font_gives_no_atlas()
    {
        Assert.Null(GlyphAtlas.Pack("not a font at all"u8.ToArray(), 20, CodePoints));
    }
}

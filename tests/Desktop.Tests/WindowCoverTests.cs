/*
 * Checks two pieces of drawing logic without opening a window: whether one rectangle hides
 * everything behind it, and how the painted table texture is laid out in memory. The rectangle
 * cases go as data to a single theory, while the texture is sampled at one pixel in each half.
 */
using System.Numerics;
using MahjongTable.Desktop.Rendering.Textures;
using MahjongTable.Desktop.Ui;
using MahjongTable.Engine;

namespace MahjongTable.Desktop.Tests;

/// <summary>What lets the window skip drawing, and the table texture that replaced a larger one.</summary>
public class WindowCoverTests
{
    static readonly Vector4 Felt = new(0.05f, 0.22f, 0.14f, 1);

    /// <summary>
    /// Each refused case departs from the covering rectangle in one respect. The larger one passes
    /// because it runs from -10 to 1290 across and to 810 in height, past 1280 and 800.
    /// </summary>
    public static TheoryData<string, UiDrawRect, bool> Rectangles => new()
    {
        { "the whole window in one opaque colour", new UiDrawRect(new UiRect(0, 0, 1280, 800), Felt), true },
        { "beyond the window on every side", new UiDrawRect(new UiRect(-10, -10, 1300, 820), Felt), true },
        { "see-through", new UiDrawRect(new UiRect(0, 0, 1280, 800), Felt with { W = 0.9f }), false },
        { "rounded, so its corners show what is behind", new UiDrawRect(new UiRect(0, 0, 1280, 800), Felt, CornerRadius: 4), false },
        { "outlined", new UiDrawRect(new UiRect(0, 0, 1280, 800), Felt, BorderWidth: 2, BorderColour: Vector4.One), false },
        { "a picture, which may hold clear pixels", new UiDrawRect(new UiRect(0, 0, 1280, 800), Vector4.One, Texture: "help"), false },
        { "a pixel short at the top", new UiDrawRect(new UiRect(0, 0, 1280, 799), Felt), false },
        { "a pixel short on the left", new UiDrawRect(new UiRect(1, 0, 1279, 800), Felt), false },
    };

    [Theory]
    [MemberData(nameof(Rectangles))]
    public void Only_a_plain_opaque_rectangle_over_the_whole_window_covers_it(string what, UiDrawRect rect, bool covers) =>
        Assert.True(UiRenderer.Covers(rect, 1280, 800) == covers, $"{what}: covers should be {covers}");

    [Fact]
    public void The_table_texture_is_half_as_tall_as_wide_with_the_felt_left_and_the_wood_right()
    {
        const int width = 64;
        var pixels = TableTexture.Paint(width);
        // Four bytes a pixel and half as many rows as columns: 64 * 32 * 4 = 8192 bytes.
        Assert.Equal(width * width / 2 * 4, pixels.Length);
        // Row 16 of 32 starts at byte 16 * 64 * 4 = 4096. The felt is read at column 16, byte
        // 4160, and the wood at column 48, byte 4288, the middle of each half.
        var middleRow = width / 4 * width * 4;
        var felt = Colour(pixels, middleRow + width / 4 * 4);
        var wood = Colour(pixels, middleRow + width * 3 / 4 * 4);
        Assert.True(Vector3.Distance(felt, TableTexture.FeltColour) < 0.05f, $"the left half is {felt}, not felt");
        // Only the order of the channels is checked, red over green over blue, so the grain may
        // vary in brightness.
        Assert.True(wood.X > wood.Y && wood.Y > wood.Z, $"the right half is {wood}, not wood");
    }

    /// <summary>
    /// Skips the fourth byte and scales to 0 to 1, the range of FeltColour.
    /// </summary>
    static Vector3 Colour(byte[] pixels, int at) => new Vector3(pixels[at], pixels[at + 1], pixels[at + 2]) / 255;
}

/*
 * Writes small layout files to temporary folders and checks what look is read from them, and that
 * unreadable content, no path and a missing file lead to the default look instead of an exception.
 */
using System.Numerics;
using MahjongTable.Desktop.Rendering.Meshes;

namespace MahjongTable.Desktop.Tests;

public class TileLookTests
{
    [Fact]
    public void The_layout_file_gives_the_colours_of_both_layers_and_the_back_share()
    {
        var look = TileLook.Read(Write("""{ "colours": { "face": "#F5EEDB", "back": "#1C704C" }, "sideBackLayerFraction": 0.25 }"""));
        // Each pair of hex digits is one channel over 255, so F5 is 245 / 255, about 0.96; alpha
        // is 1.
        Assert.Equal(new Vector4(0xF5 / 255f, 0xEE / 255f, 0xDB / 255f, 1), look.Front);
        Assert.Equal(new Vector4(0x1C / 255f, 0x70 / 255f, 0x4C / 255f, 1), look.Back);
        Assert.Equal(0.25f, look.BackShare);
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2]")]
    [InlineData("""{ "colours": "green" }""")]
    [InlineData("""{ "colours": { "face": "F5EEDB", "back": "#12345" }, "sideBackLayerFraction": 1.5 }""")]
    [InlineData("""{ "colours": { "face": 12, "back": "#GGGGGG" }, "sideBackLayerFraction": "half" }""")]
    public void What_cannot_be_read_keeps_its_default(string text)
    {
        // Compares the whole look, so a case with several bad values fails if even one of them
        // gets through.
        Assert.Equal(TileLook.Default, TileLook.Read(Write(text)));
    }

    [Fact]
    public void Without_a_layout_file_the_tile_keeps_its_default_look()
    {
        Assert.Equal(TileLook.Default, TileLook.Read(null));
        Assert.Equal(TileLook.Default, TileLook.Read(Path.Combine(Path.GetTempPath(), "no-such-layout.json")));
    }

    static string Write(string text)
    {
        // A new folder for each call keeps tests from overwriting each other's file, as the file
        // name is fixed.
        var path = Path.Combine(Directory.CreateTempSubdirectory("tile-look-").FullName, "tile-atlas.json");
        File.WriteAllText(path, text);
        return path;
    }
}

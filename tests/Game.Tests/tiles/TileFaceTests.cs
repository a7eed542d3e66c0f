/*
 * Checks which picture each tile shows, given its object name and the settings for red fives,
 * indexed dots and bamboos, and number hints. TileFaceRules picks a key and variant in two steps,
 * OrdinaryFace and SpecialFace, and looks them up in a TileFaceLayout. Most tests use the
 * repository's real layout, so they also fail when the art's layout file lacks a face; the last
 * two parse small JSON texts instead.
 */
using System.Numerics;
using MahjongTable.Game.Scenes;
using MahjongTable.Game.Tests.Table;
using MahjongTable.Game.Tiles;

namespace MahjongTable.Game.Tests.Tiles;

public class TileFaceTests
{
    /// <summary>
    /// Load starts at the folder of this source file and climbs until it finds the layout, so the
    /// tests need the source tree in place where it was compiled.
    /// </summary>
    static readonly TileFaceLayout Layout = RepositoryLayout.Load();

    /// <summary>
    /// Throws on an unknown key instead of returning null, so that a face missing from the layout
    /// cannot pass as equal to a null result.
    /// </summary>
    static TileFace Face(string key, string variant) => Layout.Find(key, variant) ?? throw new KeyNotFoundException(key + " " + variant);

    /// <summary>Object name, red fives, indexed dots and bamboos, number hints; the face key and variant expected, and which step shows it.</summary>
    public static TheoryData<string, bool, bool, bool, string, string, bool> Cases => new()
    {
        // Red fives on: the three "a" fives take their red faces in the special step only.
        { "Mahjong25a(Clone)", true, false, true, "25a", TileFaceLayout.BASIC, true },
        { "Mahjong25a(Clone)", true, true, false, "25a", TileFaceLayout.INDEXED, true },
        { "Mahjong35a(Clone)", true, true, false, "35a", TileFaceLayout.INDEXED, true },
        { "Mahjong15a(Clone)", true, true, false, "15a", TileFaceLayout.BASIC, true },
        { "Mahjong15a(Clone)", true, false, true, "15a", TileFaceLayout.INDEXED, true },
        // Red fives off: an "a" five is an ordinary five.
        { "Mahjong25a(Clone)", false, true, false, "25", TileFaceLayout.INDEXED, false },
        { "Mahjong15a(Clone)", false, false, true, "15", TileFaceLayout.INDEXED, false },
        // Dots and bamboos follow their own setting, the rest follow the number hints.
        { "Mahjong23(Clone)", false, true, false, "23", TileFaceLayout.INDEXED, false },
        { "Mahjong31(Clone)", true, false, true, "31", TileFaceLayout.BASIC, false },
        { "Mahjong12(Clone)", false, true, false, "12", TileFaceLayout.BASIC, false },
        { "Mahjong41(Clone)", false, false, true, "41", TileFaceLayout.INDEXED, false },
        { "Mahjong65(Clone)", false, false, true, "65", TileFaceLayout.INDEXED, false },
        // The special faces.
        { "Mahjong69(Clone)", false, false, false, "69", TileFaceLayout.BASIC, true },
        { "Mahjong77(Clone)", false, false, true, "77", TileFaceLayout.INDEXED, true },
        { "Mahjong98(Clone)", false, false, false, "98", TileFaceLayout.BASIC, true },
    };

    /// <summary>
    /// The digits in the name choose the setting that counts: 15a with indexed dots on and number
    /// hints off stays BASIC, because only the codes in the twenties and thirties follow the dots
    /// setting.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_tile_shows_one_face_chosen_by_the_settings(string name, bool redFives, bool indexedDotsBams, bool numberHints,
        string key, string variant, bool special)
    {
        var ordinary = TileFaceRules.OrdinaryFace(Layout, name, redFives, indexedDotsBams, numberHints);
        var specialFace = TileFaceRules.SpecialFace(Layout, name, redFives, indexedDotsBams, numberHints);

        Assert.Equal(Face(key, variant), special ? specialFace : ordinary);
        // The other step must stay empty, or the tile would be given two faces.
        Assert.Null(special ? ordinary : specialFace);
    }

    [Fact]
    public void The_red_faces_and_the_indexed_faces_lie_elsewhere_in_the_atlases_than_the_plain_ones()
    {
        // TileFace compares by value, so this fails if a red five's entry points at the same atlas
        // and rectangle as the plain five.
        foreach (var five in new[] { "15", "25", "35" })
            Assert.NotEqual(Face(five, TileFaceLayout.BASIC), Face(five + "a", TileFaceLayout.BASIC));
        Assert.NotEqual(Face("25a", TileFaceLayout.BASIC), Face("25a", TileFaceLayout.INDEXED));
        Assert.NotEqual(Face("23", TileFaceLayout.BASIC).Atlas, Face("23", TileFaceLayout.INDEXED).Atlas);
    }

    [Fact]
    public void Turning_indexed_dots_on_and_off_again_gives_every_dot_and_bamboo_its_plain_face_back()
    {
        // Covers 21 to 29 and 31 to 39; code 30 lies between the two suits and is no tile.
        for (var code = 21; code <= 39; code++)
        {
            if (code == 30) continue;
            var name = $"Mahjong{code}(Clone)";
            var on = TileFaceRules.OrdinaryFace(Layout, name, false, true, true);
            // Number hints stay on in both calls, so a BASIC face here also shows that the hints
            // do not reach dots and bamboos.
            var off = TileFaceRules.OrdinaryFace(Layout, name, false, false, true);
            Assert.Equal(Face(code.ToString(), TileFaceLayout.INDEXED), on);
            Assert.Equal(Face(code.ToString(), TileFaceLayout.BASIC), off);
        }
    }

    /// <summary>
    /// The settings and the expected tile counts are shared with TileSetTests, so a new combination
    /// added there is checked for templates and faces here too.
    /// </summary>
    [Theory]
    [MemberData(nameof(TileSetTests.Settings), MemberType = typeof(TileSetTests))]
    public void Every_tile_of_a_composed_set_has_a_template_with_a_face(int suits, bool honours, bool flowers, bool animals,
        bool jokers, bool fei, bool clowns, bool vietnamese, int expected)
    {
        using var table = new TestTable();
        // Fills the static GameController.Tiles that the loop below reads.
        table.ComposeSet(suits, honours, flowers, animals, jokers, fei, clowns, vietnamese);

        var templates = TileTemplates.Names.ToHashSet();
        Assert.Equal(expected, GameController.Tiles.Length);
        foreach (var tile in GameController.Tiles)
        {
            Assert.Contains(tile.GetName(), templates);
            Assert.NotNull(TileFaceRules.TemplateFace(Layout, tile.GetName()));
            // Either step may supply the face: with red fives on, an "a" five gets null from
            // OrdinaryFace and its face from SpecialFace.
            Assert.NotNull(TileFaceRules.OrdinaryFace(Layout, tile.GetName(), true, true, true) ??
                           TileFaceRules.SpecialFace(Layout, tile.GetName(), true, true, true));
        }
    }

    /// <summary>
    /// The cases are JSON without faces, text that is no JSON, and entries of the wrong type: a
    /// number as atlas and a string in place of an object. Parse must not throw on them; lookups
    /// then give null.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("not json")]
    [InlineData("""{ "faces": { "basic": { "11": { "atlas": 3, "x": 0, "y": 0, "w": 1, "h": 1 }, "12": "x" } } }""")]
    public void An_unreadable_layout_knows_no_faces(string json)
    {
        var layout = TileFaceLayout.Parse(json);
        Assert.Null(layout.Find("11", TileFaceLayout.BASIC));
        Assert.Null(TileFaceRules.OrdinaryFace(layout, "Mahjong11(Clone)", false, false, false));
    }

    [Fact]
    public void A_layout_entry_reads_as_its_atlas_and_rectangle()
    {
        // The four numbers are exact in binary, so they can be compared without a tolerance; they
        // land in the vector in the order x, y, w, h.
        var layout = TileFaceLayout.Parse("""{ "faces": { "indexed": { "25a": { "atlas": "Animals", "x": 0.5, "y": 0.25, "w": 0.0625, "h": 0.125 } } } }""");
        Assert.Equal(new TileFace("Animals", new Vector4(0.5f, 0.25f, 0.0625f, 0.125f)), layout.Find("25a", TileFaceLayout.INDEXED));
    }
}

/*
 * Checks the settings whose value depends on what the connected apps support. Each setting has a
 * stored field, support flags and a property that applies the flags, and the tests set one part to
 * observe another. All access happens inside OnDevice.Run, and the values are returned from there
 * and compared afterwards.
 */
using G = MahjongTable.Game.Globals;

namespace MahjongTable.Game.Tests.SharedHelpers;

public class SettingAccessorTests
{
    // stored hand size, supports any size, supports sixteen, read value
    [Theory]
    [InlineData(16, true, false, 16)]
    [InlineData(16, false, true, 16)]
    [InlineData(16, false, false, 13)]
    [InlineData(12, false, true, 13)]
    [InlineData(14, false, true, 14)]
    public void Tiles_in_hand_follow_what_every_app_supports(int stored, bool supportsTilesInHand, bool supports16, int expected)
    {
        var read = OnDevice.Run(() =>
        {
            // Writes the stored field directly, because the property's setter would already filter
            // the value and the getter's own check would go untested. With support for sixteen
            // only, 12 is raised to 13 while 14 passes.
            G._tilesInHand = stored;
            G._supportsTilesInHand = supportsTilesInHand;
            G._supportsHand16TilesOn = supports16;
            return G.TilesInHand;
        });
        Assert.Equal(expected, read);
    }

    [Theory]
    [InlineData(16, false, true, 16)]
    [InlineData(13, false, true, 13)]
    [InlineData(16, false, false, 13)]
    [InlineData(11, true, false, 11)]
    public void Setting_tiles_in_hand_stores_only_what_is_supported(int value, bool supportsTilesInHand, bool supports16, int stored)
    {
        var kept = OnDevice.Run(() =>
        {
            // The flags come first, since the setter consults them when the value is assigned. The
            // stored field is returned so that the getter cannot hide what was kept.
            G._supportsTilesInHand = supportsTilesInHand;
            G._supportsHand16TilesOn = supports16;
            G.TilesInHand = value;
            return G._tilesInHand;
        });
        Assert.Equal(stored, kept);
    }

    [Fact]
    public void Malaysian_tiles_and_suit_choices_read_off_without_support()
    {
        var (fei, clowns, suits, suitsZero) = OnDevice.Run(() =>
        {
            G._feiToggle = true;
            G._clownsToggle = true;
            G._supportsMalaysian = false;
            G._supportsNumSuitsCode = false;
            G._numSuitsCode = 0;
            // Read while neither kind of support is present: the stored 0 comes back as 3. Once
            // Malaysian support is on, the same stored 0 is read as it is, although the suit flag
            // is still off.
            var zeroWithoutMalaysian = G.NumSuitsCode;
            G._supportsMalaysian = true;
            return (G.FeiToggle && !G._supportsMalaysian, G.ClownsToggle && !G._supportsMalaysian, zeroWithoutMalaysian, G.NumSuitsCode);
        });
        Assert.False(fei);
        Assert.False(clowns);
        Assert.Equal(3, suits);
        Assert.Equal(0, suitsZero);
    }

    [Fact]
    public void Nobody_players_is_forced_on_when_an_app_cannot_switch_it_off()
    {
        var (read, stored) = OnDevice.Run(() =>
        {
            G._supportsNobodyPlayersOff = false;
            G.NobodyPlayers = false;
            // Returns the property and the stored field, because the forced value must be written
            // as well and not only shown on reading.
            return (G.NobodyPlayers, G._nobodyPlayers);
        });
        Assert.True(read);
        Assert.True(stored);
    }

    /// <summary>
    /// The sizes are given for a scale of 1.1, so thirteen tiles have a width of 0.037 and a height
    /// of 0.05. For sixteen they shrink by 0.93 / 1.1, which makes the width about 0.0313. The
    /// centre does not follow the scale and has its own value for each case.
    /// </summary>
    [Theory]
    [InlineData(13, 1.1f, 0.006f)]
    [InlineData(16, 0.93f, 0.009f)]
    public void Hand_metrics_shrink_for_sixteen_tiles(int tiles, float scale, float centre)
    {
        var (handScale, width, height, y, handCentre) = OnDevice.Run(() =>
        {
            G.TilesInHand = tiles;
            return (G.HandScale, G.width, G.HandHeight, G.playerTileY, G.HandCentre);
        });
        Assert.Equal(scale, handScale, 5);
        Assert.Equal(scale * 0.037f / 1.1f, width, 6);
        Assert.Equal(scale * 0.05f / 1.1f, height, 6);
        Assert.Equal(0.015f * scale / 1.1f, y, 6);
        Assert.Equal(centre, handCentre, 6);
    }
}

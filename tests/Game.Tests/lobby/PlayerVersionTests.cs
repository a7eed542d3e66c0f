/*
 * Checks how a nickname carries the app version and how the versions at a table decide which
 * features are on. Globals joins the trimmed name, a tilde and the version text, and splits such a
 * nickname again. A version is compared as one number, the major part times 1000 plus the minor
 * part. CheckCompatibility takes these numbers and sets the support flags that Globals holds for
 * the entered device, where the lowest version decides.
 */
using MahjongTable.Engine;

namespace MahjongTable.Game.Tests.lobby;

public class PlayerVersionTests
{
    /// <summary>
    /// The split is at the last tilde, so a~b~0.73 gives a~b and 73, and 1.5 gives 1 * 1000 + 5 =
    /// 1005. If the version does not read, or no name stands before the tilde, the whole nickname
    /// stays the name and the version is 0. That includes 99999999.1, whose 99999999 * 1000 would
    /// not fit an int.
    /// </summary>
    [Theory]
    [InlineData("Ann~0.73", "Ann", 73)]
    [InlineData("Ann~beta", "Ann~beta", 0)]
    [InlineData("~0.73", "~0.73", 0)]
    [InlineData("A.B~1", "A.B~1", 0)]
    [InlineData("a~b~0.73", "a~b", 73)]
    [InlineData("Bo~1.5", "Bo", 1005)]
    [InlineData("Bo~0.0", "Bo", 0)]
    [InlineData("Bo~1.", "Bo~1.", 0)]
    [InlineData("Bo~.5", "Bo~.5", 0)]
    [InlineData("Bo~-1.5", "Bo~-1.5", 0)]
    [InlineData("Bo~ 1.5", "Bo~ 1.5", 0)]
    [InlineData("Bo~1.2.3", "Bo~1.2.3", 0)]
    [InlineData("Bo~99999999.1", "Bo~99999999.1", 0)]
    [InlineData("Bo", "Bo", 0)]
    [InlineData("", "", 0)]
    public void A_nickname_splits_into_name_and_version_only_when_the_version_reads(string nickName, string name, int version)
    {
        Globals.ParsePlayerName(nickName, out var parsedName, out var parsedVersion);
        Assert.Equal((name, version), (parsedName, parsedVersion));
    }

    [Fact]
    public void The_published_nickname_is_the_trimmed_name_with_this_apps_version()
    {
        var nickName = Globals.PlayerNameToSet("  Ann \t");
        Assert.Equal("Ann~" + com.kestrom.vantrelle.AppVersion.TEXT, nickName);
        Assert.Equal("Ann", Globals.GetPlayerName(nickName));
        Assert.Equal(Globals.LocalVersion, Globals.GetPlayerVersion(nickName));
        Assert.Equal(com.kestrom.vantrelle.AppVersion.TEXT, Globals.GetPlayerVersionText(nickName));
        Assert.True(Globals.LocalVersion >= 73, "this app handles every feature");
    }

    [Theory]
    [InlineData(1005, "1.5")]
    [InlineData(73, "0.73")]
    [InlineData(0, "0.0")]
    public void Version_texts_have_no_leading_zeros(int version, string text) => Assert.Equal(text, Globals.VersionText(version));

    // Flags in this order: nobody players off, 16-tile hands, six discard rows, decimal scores, wall count labels,
    // three dice, dice sound, fei and clowns, Vietnamese tiles, suit-count code, tiles in hand.
    [Theory]
    [InlineData("73", "11111111111")]
    [InlineData("73 74", "11111111111")]
    [InlineData("73 72", "11111111100")]
    [InlineData("73 70", "11111111100")]
    [InlineData("69 73", "11111111000")]
    [InlineData("68", "11111110000")]
    [InlineData("65 80", "11111100000")]
    [InlineData("67", "11111100000")]
    [InlineData("73 64", "11100000000")]
    [InlineData("61", "11000000000")]
    [InlineData("63", "11000000000")]
    [InlineData("60", "00000000000")]
    [InlineData("73 0", "00000000000")]
    [InlineData("", "11111111111")]
    public void The_oldest_app_at_the_table_switches_off_what_it_cannot_show(string versions, string flags)
    {
        var device = new Device(new DeviceOptions());
        using var scope = device.Enter();
        // Version 0 first turns all these flags off, so a flag found on afterwards was set by the
        // second call. With no versions in the list nothing limits the table, and they all come
        // back on.
        Globals.CheckCompatibility(new[] { 0 });
        Globals.CheckCompatibility(versions.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse));
        var actual = string.Concat(new[]
        {
            Globals._supportsNobodyPlayersOff, Globals._supportsHand16TilesOn, Globals._supportsDiscardRows6On,
            Globals.DecimalScores, Globals.WallCountLabels, Globals._supportsDice3On, Globals.DiceSound,
            Globals._supportsMalaysian, Globals._supportsVietnamese, Globals._supportsNumSuitsCode, Globals._supportsTilesInHand,
        }.Select(f => f ? '1' : '0'));
        Assert.Equal(flags, actual);
    }
}

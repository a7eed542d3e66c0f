/*
 * Checks how the settings in force at a table are saved in a snapshot and read back.
 * ApplyAsEffective moves a choice into Globals, cut down to what the apps at the table support;
 * SaveSettingsDataTo writes the call words and a record from there, and RestoreFrom turns both
 * into a choice again. RestoreFrom returns null when the record is good; otherwise it resets the
 * choice to the defaults and returns the reason.
 */
using MahjongTable.Game.Persistence;
using MahjongTable.Game.Tests.SharedHelpers;
using static MahjongTable.Game.Persistence.ReloadManager;

namespace MahjongTable.Game.Tests.Persistence;

public class SettingsSnapshotTests
{
    static string Describe(ChosenSettings s) => GameSettingsText.Write(s).Replace('\n', '|');

    public static TheoryData<string> Chosen => new()
    {
        "1100100000000000 144 100 chow\npung\nkong\nflower\nmahjong 3 13",
        "1111111111111110 144 2500 pon\nchi\nron 3 16",
        "0010011000001000 144 0  0 4",
        "1100110010010100 144 30 kan 2 10",
    };

    [Theory]
    [MemberData(nameof(Chosen))]
    public void The_effective_settings_saved_in_a_snapshot_restore_the_same_choice(string settingsText)
    {
        var (saved, restored, record) = OnDevice.Run(() =>
        {
            var chosen = new ChosenSettings();
            GameSettingsText.Read(settingsText, chosen);
            chosen.ApplyAsEffective();
            var words = new SettingStringData();
            var data = new ExtraData();
            Settings.SaveSettingsDataTo(words, data);
            var back = new ChosenSettings();
            // The record goes through its text form, as it would between devices, so the
            // comparison covers the text and not just the object in memory.
            Assert.Null(SettingsSnapshot.RestoreFrom(words.Content, ExtraData.FromString(data.ToString()), back));
            return (Describe(chosen), Describe(back), data.ToString());
        });
        Assert.Equal(saved, restored);
        // The record holds 17 flags and 4 numbers; both counts are part of the format.
        Assert.Equal(17, record.Split(';')[1].Split(',').Length);
        Assert.Equal(4, record.Split(';')[0].Split(',').Length);
    }

    [Fact]
    public void The_record_holds_the_tile_count_and_the_settings_in_their_order()
    {
        var (words, data) = OnDevice.Run(() =>
        {
            var chosen = new ChosenSettings { _animals = true, _tilesInHand = 16, _initialScore = 250, _callWords = "pon chi" };
            chosen.ApplyAsEffective();
            var words = new SettingStringData();
            var data = new ExtraData();
            Settings.SaveSettingsDataTo(words, data);
            return (words.Content, data.ToString());
        });
        Assert.Equal("pon chi", words);
        // The numbers are tile count, initial score, suits code and hand size. Animals add 4 tiles
        // to the usual 144, hence 148. The hand of 16 is also written as the ninth flag, which is
        // what records without a hand size rely on.
        Assert.Equal("148,250,3,16;1,1,1,0,1,1,0,0,1,0,0,0,0,0,0,0,0", data);
    }

    // An older or shorter record: what it lacks is the default; the suits and hand size follow the flags when missing.
    [Theory]
    [InlineData("", "1100100000000000 144 100 w 3 13")]
    [InlineData(";0,0,1", "0010100000000000 144 100 w 3 13")]
    [InlineData("144;1,1,0,0,1,1,0,0,1,0,0,0,0,1", "1100100100001000 144 100 w 0 16")]
    [InlineData("144,300;1,1,0,0,1,1,0,0,1,0,0,0,0,1", "1100100100001000 144 300 w 0 16")]
    [InlineData("144,300,-1,-1;1,1,0,0,1,1,0,0,0", "1100100000000000 144 300 w 3 13")]
    [InlineData("144,300,2,7;1,1", "1100100000000000 144 300 w 2 7")]
    public void Shorter_records_read_with_defaults(string record, string expected)
    {
        // When the suits code or hand size is missing or -1, the flags decide: a ninth flag of 1
        // means 16 tiles instead of 13, and a fourteenth of 1 means suits code 0 instead of 3.
        // Numbers that are present win, as the row with 2 and 7 shows.
        var read = OnDevice.Run(() =>
        {
            var into = new ChosenSettings();
            Assert.Null(SettingsSnapshot.RestoreFrom("w", ExtraData.FromString(record), into));
            return Describe(into);
        });
        Assert.Equal(expected.Replace('\n', '|'), read);
    }

    [Theory]
    [InlineData("144,100,7,13;1,1")]
    [InlineData("144,100,3,12;1,1")]
    [InlineData("144,-5,3,13;1,1")]
    [InlineData("144,1000001,3,13;1,1")]
    public void A_record_outside_the_forms_restores_the_defaults_and_says_why(string record)
    {
        var (read, problem) = OnDevice.Run(() =>
        {
            // Animals are switched on beforehand to show that a refused record does not leave the
            // earlier choice standing.
            var into = new ChosenSettings { _animals = true };
            var problem = SettingsSnapshot.RestoreFrom("w", ExtraData.FromString(record), into);
            return (Describe(into), problem);
        });
        Assert.Equal(Describe(new ChosenSettings()), read);
        Assert.NotNull(problem);
    }
}

public class ApplyGameSettingsTests
{
    /// <summary>
    /// Each value here needs a certain app version, so an older app at the table visibly changes
    /// the outcome. All rows share this one object, so ApplyAsEffective must leave it unchanged.
    /// </summary>
    static readonly ChosenSettings EveryTile = new()
    {
        _animals = true, _jokers = true, _fei = true, _clowns = true, _vietnamese = true, _tilesInHand = 7, _nobodyPlayers = false,
        _discardRows6 = true, _dice3 = true, _numSuitsCode = 1,
    };

    // app versions at the table → tile count, hand size, suits code, empty seats play, six rows, third die
    [Theory]
    [InlineData(73, 144, 7, 1, false, true, true)]
    [InlineData(72, 180, 13, 3, false, true, true)]
    [InlineData(69, 164, 13, 3, false, true, true)]
    [InlineData(68, 156, 13, 3, false, true, true)]
    [InlineData(64, 156, 13, 3, false, true, false)]
    [InlineData(60, 156, 13, 3, true, false, false)]
    public void The_effective_values_are_what_every_app_at_the_table_supports(int oldestVersion, int tiles, int hand, int suits, bool nobody,
        bool rows6, bool dice3)
    {
        var effective = OnDevice.Run(() =>
        {
            // This has to come first, because ApplyAsEffective consults the support flags it sets.
            // With version 72 the suits code falls back from 1 to 3, which brings 36 tiles back:
            // 144 becomes 180. Version 69 loses the 16 Vietnamese tiles, leaving 164, and 68 also
            // the 8 fei and clowns, leaving 156.
            Globals.CheckCompatibility([73, oldestVersion]);
            EveryTile.ApplyAsEffective();
            return (Globals.numTiles, Globals.TilesInHand, Globals.NumSuitsCode, Globals.NobodyPlayers, Globals.DiscardRows6, Globals.Dice3);
        });
        Assert.Equal((tiles, hand, suits, nobody, rows6, dice3), effective);
    }
}

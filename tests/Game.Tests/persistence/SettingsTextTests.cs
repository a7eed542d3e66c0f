/*
 * Checks two compact texts: the game settings, with fields parted by spaces, and the user
 * preferences, with fields of fixed width. Both readers accept shorter, older forms and return
 * null or a description of the problem. They differ in what a missing field means: the game
 * settings keep the value already in the target, while the preferences take the default. The game
 * settings are read into an object, whereas the preferences go straight into Globals and so need
 * an entered device.
 */
using MahjongTable.Engine;
using MahjongTable.Game.Persistence;
using MahjongTable.Game.Tests.SharedHelpers;

namespace MahjongTable.Game.Tests.Persistence;

public class GameSettingsTextTests
{
    /// <summary>
    /// The fields are flags, tile count, initial score, call words, suits code and hand size. The
    /// call words are parted by line breaks, since a space would end the field.
    /// </summary>
    const string DEFAULT_TEXT = "1100100000000000 144 100 chow\npung\nkong\nflower\nmahjong 3 13";

    /// <summary>Settings unlike the defaults in every field, so a text that leaves a field alone shows it.</summary>
    static ChosenSettings Baseline() => new()
    {
        _dragonWinds = false, _flowerSeasons = false, _animals = true, _jokers = true, _redFives = true, _fei = true, _clowns = true,
        _vietnamese = true, _sidewaysInExposed = false, _nobodyPlayers = true, _discardRows6 = true, _dice3 = true, _discardsAsCounters = true,
        _numSuitsCode = 1, _tilesInHand = 7, _initialScore = 42, _callWords = "kept words",
    };

    /// <summary>The settings as one line to compare: flags, then the numbers and the words.</summary>
    static string Describe(ChosenSettings s) =>
        string.Concat(new[] { s._dragonWinds, s._flowerSeasons, s._animals, s._jokers, s._sidewaysInExposed, s._redFives, s._nobodyPlayers,
                  s._discardRows6, s._dice3, s._fei, s._clowns, s._vietnamese, s._discardsAsCounters }
              .Select(f => f ? '1' : '0')) +
        $" suits {s._numSuitsCode} hand {s._tilesInHand} score {s._initialScore} words [{s._callWords}]";

    [Fact]
    public void The_defaults_write_the_fixed_text_and_read_back_as_the_defaults()
    {
        Assert.Equal(DEFAULT_TEXT, GameSettingsText.Write(new ChosenSettings()));
        // Starting from values that all differ from the defaults proves that the text sets each
        // one.
        var read = Baseline();
        Assert.Null(GameSettingsText.Read(DEFAULT_TEXT, read));
        Assert.Equal(Describe(new ChosenSettings()), Describe(read));
    }

    // The expected line lists the flags dragons, flowers, animals, jokers, sideways, red fives, nobody,
    // six rows, third die, fei, clowns, Vietnamese, discards as counters; what a text lacks keeps the baseline.
    [Theory]
    [InlineData("1111111111111111 144 300 a\nb 2 10", "1111111111111 suits 2 hand 10 score 300 words [a b]")]
    [InlineData("0000000000000000 144 0  0 4", "0000000000000 suits 0 hand 4 score 0 words []")]
    [InlineData("110010 144 250", "1100101111111 suits 1 hand 7 score 250 words [kept words]")]
    [InlineData("110010", "1100101111111 suits 1 hand 7 score 42 words [kept words]")]
    [InlineData("1100100 144 250", "1100100111111 suits 1 hand 7 score 250 words [kept words]")]
    [InlineData("11001001 144 250", "1100100111111 suits 1 hand 16 score 250 words [kept words]")]
    [InlineData("110010000000 144 100", "1100100001111 suits 1 hand 13 score 100 words [kept words]")]
    [InlineData("1100100000001 144 100", "1100100000011 suits 0 hand 13 score 100 words [kept words]")]
    [InlineData("11001000000000 144 100 w", "1100100000001 suits 3 hand 13 score 100 words [w]")]
    [InlineData("110010000000001 144 100 w 2", "1100100000001 suits 2 hand 13 score 100 words [w]")]
    [InlineData("110010 144  w 2 10", "1100101111111 suits 1 hand 7 score 42 words [kept words]")]
    [InlineData("110010 144 100 w  10", "1100101111111 suits 1 hand 7 score 100 words [w]")]
    public void Texts_of_this_version_and_older_forms_read_what_they_hold(string text, string expected)
    {
        // Later fields override what the flags imply. An eighth flag gives a hand of 16 or 13, and
        // a thirteenth gives suits code 0 or 3, until a number says otherwise: the row ending in w
        // 2 reads 2 and not 3. An empty score or suits field ends the reading, so a hand size
        // behind it is not used, whereas empty call words are a valid value.
        var read = Baseline();
        Assert.Null(GameSettingsText.Read(text, read));
        Assert.Equal(expected, Describe(read));
    }

    /// <summary>
    /// Refused are fewer than 6 or more than 16 flags, a flag other than 0 or 1, a seventh field, a
    /// score that is negative or too large, a suits code above 3, and a hand size not in the list,
    /// such as 12.
    /// </summary>
    [Theory]
    [InlineData("11001")]
    [InlineData("11001 144 100")]
    [InlineData("11001000000000001 144 100")]
    [InlineData("1100100000000000 144 100 w 3 13 more")]
    [InlineData("1100x0 144 100")]
    [InlineData("110010 144 lots")]
    [InlineData("110010 144 -5")]
    [InlineData("110010 144 99999999999")]
    [InlineData("110010 144 100 w 4")]
    [InlineData("110010 144 100 w three")]
    [InlineData("110010 144 100 w 3 12")]
    [InlineData("110010 144 100 w 3 160")]
    public void A_text_outside_the_forms_reads_as_the_defaults_and_says_why(string text)
    {
        var read = Baseline();
        Assert.NotNull(GameSettingsText.Read(text, read));
        // One bad field discards the whole text: neither the fields before it nor the earlier
        // values of the target survive.
        Assert.Equal(Describe(new ChosenSettings()), Describe(read));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void No_text_changes_nothing(string? text)
    {
        var read = Baseline();
        Assert.Null(GameSettingsText.Read(text, read));
        Assert.Equal(Describe(Baseline()), Describe(read));
    }

    [Fact]
    public void Any_written_settings_read_back_the_same()
    {
        // The fixed seed makes a failing case come up again on the next run.
        var random = new Random(5);
        for (var i = 0; i < 200; i++)
        {
            // The upper limit of Next is exclusive, so the suits code runs from 0 to 3 and the
            // added 1 lets the largest allowed score occur. The empty words and the words with a
            // space are the cases most easily lost between the separators.
            var s = new ChosenSettings
            {
                _dragonWinds = random.Next(2) == 0, _flowerSeasons = random.Next(2) == 0, _animals = random.Next(2) == 0,
                _jokers = random.Next(2) == 0, _redFives = random.Next(2) == 0, _fei = random.Next(2) == 0, _clowns = random.Next(2) == 0,
                _vietnamese = random.Next(2) == 0, _sidewaysInExposed = random.Next(2) == 0, _nobodyPlayers = random.Next(2) == 0,
                _discardRows6 = random.Next(2) == 0, _dice3 = random.Next(2) == 0, _discardsAsCounters = random.Next(2) == 0,
                _numSuitsCode = random.Next(4), _tilesInHand = GameSettingsText.HandSizes[random.Next(5)],
                _initialScore = random.Next(GameSettingsText.MAX_INITIAL_SCORE + 1), _callWords = random.Next(3) switch { 0 => "", 1 => "pon chi", _ => "ron" },
            };
            var read = new ChosenSettings();
            Assert.Null(GameSettingsText.Read(GameSettingsText.Write(s), read));
            Assert.Equal(Describe(s), Describe(read));
        }
    }
}

public class UserPreferencesTextTests
{
    static string OnDeviceDescribe() =>
        string.Concat(new[] { Globals.numberHintsToggle, Globals.leftHanded, Globals.TileNearFinger, Globals.CallButtons, Globals.WallCountLabelsWanted,
            Globals.IndexedDotsBams }.Select(f => f ? '1' : '0')) + $" {Globals.CallVolume} {Globals.EffectVolume}";

    /// <summary>Reads the text on a fresh device whose preferences all differ from the defaults first.</summary>
    static (string Read, string? Problem) ReadOnDevice(string? text) => OnDevice.Run(() =>
    {
        // These values describe as 010001 7 9, which is the expected result wherever a text must
        // change nothing.
        Globals.numberHintsToggle = false;
        Globals.leftHanded = true;
        Globals.TileNearFinger = false;
        Globals.CallButtons = false;
        Globals.WallCountLabelsWanted = false;
        Globals.IndexedDotsBams = true;
        Globals.CallVolume = 7;
        Globals.EffectVolume = 9;
        var problem = UserPreferencesText.Read(text);
        return (OnDeviceDescribe(), problem);
    });

    [Fact]
    public void The_defaults_write_twelve_characters_that_read_back_as_the_defaults()
    {
        // The twelve characters are five flags, two volumes padded to three characters each, and
        // the flag for indexed faces. That last flag was added behind the volumes, so the older
        // positions still hold.
        var (written, defaults) = OnDevice.Run(() => (Globals.UserPreferencesString, OnDeviceDescribe()));
        Assert.Equal("10111 50  00", written);
        Assert.Equal((defaults, (string?)null), ReadOnDevice(written));
    }

    // flags: number hints, left-handed, near finger, call buttons, wall numbers, indexed faces; then the volumes
    [Theory]
    [InlineData("01011100  71", "010111 100 7")]
    [InlineData("10", "101110 50 0")]
    [InlineData("01", "011110 50 0")]
    [InlineData("100", "100110 50 0")]
    [InlineData("1110", "111010 50 0")]
    [InlineData("11110", "111100 50 0")]
    [InlineData("11111 75", "111110 75 0")]
    [InlineData("11111 75 30", "111110 75 30")]
    [InlineData("11111 75 301", "111111 75 30")]
    [InlineData("11111  5  5", "111110 5 5")]
    public void Texts_of_this_version_and_older_forms_read_what_they_hold(string text, string expected) =>
        Assert.Equal((expected, (string?)null), ReadOnDevice(text));

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("1")]
    public void A_text_of_at_most_one_character_changes_nothing(string? text) => Assert.Equal(("010001 7 9", (string?)null), ReadOnDevice(text));

    [Theory]
    [InlineData("11111abc 30", "111110 50 30")]
    [InlineData("11111200 30", "111110 50 30")]
    [InlineData("11111 60 -41", "111111 60 0")]
    [InlineData("11111 50  00x", "101110 50 0")]
    [InlineData("1x111 50  00", "101110 50 0")]
    public void A_bad_volume_reads_as_its_default_and_a_bad_text_as_all_defaults(string text, string expected)
    {
        // A bad volume costs only itself: with abc or 200 as the call volume it reads as 50, and
        // the effect volume of 30 is kept. A flag that is not 0 or 1, or a thirteenth character,
        // resets everything.
        var (read, problem) = ReadOnDevice(text);
        Assert.Equal(expected, read);
        Assert.NotNull(problem);
    }

    [Fact]
    public void A_damaged_text_set_on_the_device_warns_once()
    {
        var log = new CountingLog();
        var device = new Device(new DeviceOptions { LogSink = log });
        // Setting the property reads the text at once and logs the problem as a warning, because a
        // setter has no result to return it in.
        using (device.Enter()) Globals.UserPreferencesString = "11111abc 30";
        Assert.Equal(1, log.Warnings);
    }

    sealed class CountingLog : ILogSink
    {
        public int Warnings;

        public void Write(string device, LogLevel level, string message)
        {
            // Messages of other levels are left out, so ordinary logging by the device does not
            // disturb the count.
            if (level == LogLevel.Warning) Warnings++;
        }
    }
}

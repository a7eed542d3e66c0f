/*
 * Tests the store that keeps settings in a file: typed values, damaged files, backups, the lock
 * between two apps and saves that fail. Each test works on real files in a temporary folder of its
 * own and watches the log, since the number of warnings is part of the contract. Values are read
 * and set in memory and reach the disk at Save. A store holds its profile until it is disposed, so
 * tests that open the same path twice must take care who holds it.
 */
namespace MahjongTable.Engine.Tests.Preferences;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the cases do not see one another's files,
    /// and Dispose removes the folder with all that a test left in it.
    /// </summary>
    readonly string _folder = Directory.CreateTempSubdirectory("prefs-").FullName;

    string PathIn(string name) => Path.Combine(_folder, name);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Values_come_back_from_the_file_with_their_types()
    {
        // The "profile" folder does not exist yet, so saving has to create it.
        var path = PathIn("profile/prefs.json");
        // The block closes the first device before the second opens. A profile still held would
        // make the second store warn, and the check for an empty log would fail.
        using (var device = new TestDevice(path))
        {
            var store = device.Device.Preferences;
            store.SetInt("SN-count", int.MinValue);
            store.SetFloat("HS", 1.25f);
            store.SetFloat("nan", float.NaN);
            store.SetFloat("far", float.PositiveInfinity);
            store.SetString("SN", "Åsa ~ 東 \"quoted\"\n");
            store.SetString("", "empty key");
            store.SetString("changed", "text");
            // A key has one value of one type. The int replaces the text, so reading the key as a
            // string after reopening gives the default.
            store.SetInt("changed", 7);
            store.Save();
        }

        using var reopened = new TestDevice(path);
        var back = reopened.Device.Preferences;
        Assert.Equal(int.MinValue, back.GetInt("SN-count"));
        Assert.Equal(1.25f, back.GetFloat("HS"));
        Assert.True(float.IsNaN(back.GetFloat("nan")));
        Assert.Equal(float.PositiveInfinity, back.GetFloat("far"));
        Assert.Equal("Åsa ~ 東 \"quoted\"\n", back.GetString("SN"));
        Assert.Equal("empty key", back.GetString(""));
        Assert.Equal(7, back.GetInt("changed"));
        Assert.Equal("default", back.GetString("changed", "default"));
        Assert.Equal(-1, back.GetInt("missing", -1));
        Assert.False(back.HasKey("missing"));
        Assert.Empty(reopened.Log.Lines);
    }

    [Fact]
    public void A_missing_file_reads_as_empty_without_complaint()
    {
        using var device = new TestDevice(PathIn("never-written.json"));
        // Reads first, so that the store has looked for the file before the log is checked.
        Assert.Equal("x", device.Device.Preferences.GetString("SG", "x"));
        Assert.Empty(device.Log.Lines);
    }

    /// <summary>
    /// The cases range from broken syntax through valid JSON of the wrong shape to a value that
    /// does not fit: 99999999999 is beyond the largest int, and a null stands where a text belongs.
    /// One bad entry makes the whole file count as unreadable.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("not json at all")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("{\"Ints\": null, \"Floats\": {}, \"Strings\": {}}")]
    [InlineData("{\"Ints\": {\"a\": \"seven\"}, \"Floats\": {}, \"Strings\": {}}")]
    [InlineData("{\"Ints\": {\"a\": 99999999999}, \"Floats\": {}, \"Strings\": {}}")]
    [InlineData("{\"Ints\": {}, \"Floats\": {}, \"Strings\": {\"SN\": null}}")]
    [InlineData("\u0000\u00ff\u0001garbage")]
    public void A_corrupt_file_reads_as_empty_and_is_reported_once_as_a_warning(string contents)
    {
        var path = PathIn("prefs.json");
        File.WriteAllText(path, contents);
        using var device = new TestDevice(path);
        var store = device.Device.Preferences;

        Assert.Equal(0, store.GetInt("a"));
        Assert.Equal("fallback", store.GetString("SN", "fallback"));
        Assert.False(store.HasKey("a"));
        // Three lookups have gone before, yet there is one warning: the failed load is not tried
        // again at each read.
        Assert.Single(device.Log.Messages(LogLevel.Warning));

        // The store stays usable after a bad file, and saving replaces that file without a further
        // warning.
        store.SetInt("a", 3);
        store.Save();
        Assert.Single(device.Log.Messages(LogLevel.Warning));
        Assert.Equal(3, ReadBack(path).GetInt("a"));
    }

    [Fact]
    public void Saving_replaces_the_file_whole_keeps_the_one_before_and_leaves_no_temporary_file()
    {
        var path = PathIn("prefs.json");
        // Leftovers of earlier runs, with and without a random part in the name. The list of files
        // below shows that both are cleared away.
        File.WriteAllText(path + ".tmp", "left by a crash");
        File.WriteAllText(path + ".x1y2z3.tmp", "left by another crash");
        using var device = new TestDevice(path);
        var store = device.Device.Preferences;
        store.SetString("SU", "first");
        store.Save();
        store.SetString("SU", "second");
        // The second save moves the file of the first to the backup, which is why the backup must
        // read "first".
        store.Save();

        // The lock file is expected because the store is still open. Any other name, such as a
        // leftover temporary file, fails the comparison.
        Assert.Equal([path, path + ".bak", path + ".lock"], Directory.GetFiles(_folder).Order());
        Assert.Equal("second", ReadBack(path).GetString("SU"));
        Assert.Equal("first", ReadBack(path + ".bak").GetString("SU"));
        // The store keeps secrets: its file and the one before are its owner's only.
        if (!OperatingSystem.IsWindows())
            foreach (var file in new[] { path, path + ".bak" })
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
    }

    [Fact]
    public void A_second_store_on_the_profile_reads_it_says_so_once_and_never_saves_until_the_first_lets_go()
    {
        var path = PathIn("prefs.json");
        using var first = new TestDevice(path);
        first.Device.Preferences.SetString("SN", "first app");
        first.Device.Preferences.Save();
        var log = new RecordingLogSink();
        // Opened while the first store still holds the profile, with a log of its own so that only
        // its own messages are counted.
        var second = new PreferenceStore(path, new Log("second", log));

        Assert.Equal("first app", second.GetString("SN"));
        Assert.True(second.SharedWithAnotherApp);
        // The two stores save in turn. If a save of the second got through even once, it would
        // overwrite the name, and if it disturbed the first, the round would not reach 19.
        for (var i = 0; i < 20; i++)
        {
            second.SetString("SN", $"second app {i}");
            second.Save();
            first.Device.Preferences.SetInt("round", i);
            first.Device.Preferences.Save();
        }
        // One warning for twenty refused saves, and it names the file concerned.
        Assert.Contains(path, Assert.Single(log.Messages(LogLevel.Warning)));
        Assert.Equal("first app", ReadBack(path).GetString("SN"));
        Assert.Equal(19, ReadBack(path).GetInt("round"));

        // Letting go of the profile is what allows the next store to save. The second store is
        // still there but does not hold it.
        first.Device.Preferences.Dispose();
        var third = new PreferenceStore(path, new Log("third", log));
        third.SetString("SN", "third app");
        third.Save();
        third.Dispose();
        Assert.Equal("third app", ReadBack(path).GetString("SN"));
        // The third store writes to the same log, so a count still at one shows that it had
        // nothing to complain about.
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_damaged_file_gives_way_to_the_last_good_one_with_a_warning()
    {
        var path = PathIn("prefs.json");
        using (var device = new TestDevice(path))
        {
            device.Device.Preferences.SetString("SN", "good");
            device.Device.Preferences.Save();
            // The second save pushes "good" into the backup, so the file and its backup now differ
            // and the test can tell which one was read.
            device.Device.Preferences.SetString("SN", "better");
            device.Device.Preferences.Save();
        }
        // Cuts the file off in the middle of an entry, so that it no longer parses.
        File.WriteAllText(path, "{\"Ints\": {\"a\"");

        using var reopened = new TestDevice(path);
        var store = reopened.Device.Preferences;
        // The last save, "better", is lost with the damaged file. The backup is one save older and
        // gives "good".
        Assert.Equal("good", store.GetString("SN"));
        Assert.Contains(path + ".bak", Assert.Single(reopened.Log.Messages(LogLevel.Warning)));
        store.SetString("SN", "after repair");
        store.Save();
        Assert.Equal("after repair", ReadBack(path).GetString("SN"));
        // The damaged file is not kept as the backup: that stays the last good one.
        Assert.Equal("good", ReadBack(path + ".bak").GetString("SN"));
    }

    [Fact]
    public async Task A_pipe_in_the_place_of_the_file_reads_as_empty_and_is_replaced_on_save()
    {
        var path = PathIn("prefs.json");
        // mkfifo puts a named pipe at the path. The process must have ended before the store looks
        // there, or it might find nothing.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path))
            await mkfifo.WaitForExitAsync();
        using var device = new TestDevice(path);
        var store = device.Device.Preferences;

        // Opening a pipe for reading waits for a writer that never comes.
        var read = Task.Run(() => store.GetString("SN", "none"));
        // A read that blocks runs on another thread and ends here in a TimeoutException after ten
        // seconds, so the test fails and does not hang.
        Assert.Equal("none", await read.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Single(device.Log.Messages(LogLevel.Warning));
        store.SetString("SN", "plain again");
        store.Save();
        // The copy inside ReadBack shows that a plain file now stands at the path and can be read
        // to its end.
        Assert.Equal("plain again", ReadBack(path).GetString("SN"));
    }

    /// <summary>What a file holds, read from a copy so the profile's own lock is not touched.</summary>
    PreferenceStore ReadBack(string file)
    {
        // The copy lies in a subfolder and gets its own lock file there, so the folder listing and
        // the lock of the tested profile stay untouched.
        var copy = PathIn("read-back/" + Path.GetFileName(file));
        Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
        // Overwriting matters because some tests read the same file back more than once.
        File.Copy(file, copy, overwrite: true);
        var store = new PreferenceStore(copy, new Log("read-back", new RecordingLogSink()));
        // The lookup makes the store load its values while it is open. Its answer is of no
        // interest.
        _ = store.HasKey("");
        // Releases the copy's lock for the next call with the same file name. The caller then
        // reads the values that are already in memory.
        store.Dispose();
        return store;
    }

    [Fact]
    public void A_crash_in_the_middle_of_a_write_leaves_the_old_file_to_read()
    {
        var path = PathIn("prefs.json");
        using var device = new TestDevice(path);
        device.Device.Preferences.SetString("SN", "old");
        device.Device.Preferences.Save();
        // The crash came after part of the new file went to the temporary file, before the rename; the
        // crashed app holds the profile no more.
        File.WriteAllText(path + ".x1y2z3.tmp", "{\"Ints\":{\"TC\":14");
        // Without this the new store would find the profile held and warn, which would hide
        // whether the temporary file caused a warning.
        device.Device.Preferences.Dispose();

        using var next = new PreferenceStore(path, device.Device.Log);
        Assert.Equal("old", next.GetString("SN"));
        // The half-written file must be neither read nor reported, because the real file was never
        // touched.
        Assert.Empty(device.Log.Messages(LogLevel.Warning));
    }

    public enum Obstacle { FileIsAFolder, FolderIsAFile }

    [Theory]
    [InlineData(Obstacle.FileIsAFolder)]
    [InlineData(Obstacle.FolderIsAFile)]
    public void A_failing_save_says_so_once_keeps_the_values_and_leaves_no_temporary_file(Obstacle obstacle)
    {
        string path;
        // Two ways to make a save fail: a folder stands where the file should go, or a plain file
        // stands where the parent folder should be, so the folder cannot be made.
        if (obstacle == Obstacle.FileIsAFolder)
        {
            path = PathIn("prefs.json");
            Directory.CreateDirectory(path);
        }
        else
        {
            File.WriteAllText(PathIn("blocker"), "a file where the folder should be");
            path = PathIn("blocker/prefs.json");
        }
        using var device = new TestDevice(path);
        device.Device.Preferences.SetInt("a", 1);

        device.Device.Preferences.Save();
        device.Device.Preferences.SetInt("a", 2);
        device.Device.Preferences.Save();
        // Both saves fail but only the first is reported, as a warning that names the path. The
        // check below makes sure that nothing is logged as an error.
        Assert.Contains(path, Assert.Single(device.Log.Messages(LogLevel.Warning)));
        Assert.Empty(device.TakeErrors());
        Assert.False(File.Exists(path + ".tmp"));
        // The value set after the first failure is still there, so a failed save costs nothing in
        // memory.
        Assert.Equal(2, device.Device.Preferences.GetInt("a"));
    }
}

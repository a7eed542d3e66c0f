namespace MahjongTable.Engine.Tests.Preferences;

public sealed class PreferenceStoreTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("prefs-").FullName;

    string PathIn(string name) => Path.Combine(_folder, name);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Values_come_back_from_the_file_with_their_types()
    {
        var path = PathIn("profile/prefs.json");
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
        Assert.Equal("x", device.Device.Preferences.GetString("SG", "x"));
        Assert.Empty(device.Log.Lines);
    }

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
        Assert.Single(device.Log.Messages(LogLevel.Warning));

        store.SetInt("a", 3);
        store.Save();
        Assert.Single(device.Log.Messages(LogLevel.Warning));
        Assert.Equal(3, new PreferenceStore(path, device.Device.Log).GetInt("a"));
    }

    [Fact]
    public void Saving_replaces_the_file_whole_and_leaves_no_temporary_file()
    {
        var path = PathIn("prefs.json");
        File.WriteAllText(path + ".tmp", "left by a crash");
        using var device = new TestDevice(path);
        var store = device.Device.Preferences;
        store.SetString("SU", "first");
        store.Save();
        store.SetString("SU", "second");
        store.Save();

        Assert.Equal([path], Directory.GetFiles(_folder));
        Assert.Equal("second", new PreferenceStore(path, device.Device.Log).GetString("SU"));
    }

    [Fact]
    public void A_crash_in_the_middle_of_a_write_leaves_the_old_file_to_read()
    {
        var path = PathIn("prefs.json");
        using var device = new TestDevice(path);
        device.Device.Preferences.SetString("SN", "old");
        device.Device.Preferences.Save();
        // The crash came after part of the new file went to the temporary file, before the rename.
        File.WriteAllText(path + ".tmp", "{\"Ints\":{\"TC\":14");

        Assert.Equal("old", new PreferenceStore(path, device.Device.Log).GetString("SN"));
        Assert.Empty(device.Log.Messages(LogLevel.Warning));
    }

    public enum Obstacle { FileIsAFolder, FolderIsAFile }

    [Theory]
    [InlineData(Obstacle.FileIsAFolder)]
    [InlineData(Obstacle.FolderIsAFile)]
    public void A_failing_save_says_so_once_keeps_the_values_and_leaves_no_temporary_file(Obstacle obstacle)
    {
        string path;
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
        Assert.Contains(path, Assert.Single(device.Log.Messages(LogLevel.Warning)));
        Assert.Empty(device.TakeErrors());
        Assert.False(File.Exists(path + ".tmp"));
        Assert.Equal(2, device.Device.Preferences.GetInt("a"));
    }
}

using System.Text.Json;
using System.Text.Json.Serialization;

namespace MahjongTable.Engine;

/// <summary>
/// The device's key-value store of integers, floats and texts. It lives in one JSON file per profile,
/// read on first use and written whole by <see cref="Save"/> through a temporary file of its own that
/// replaces the old one, so a crash leaves either the old or the new file, never half of one. The last
/// good file is kept as a backup, which is read when the file itself is damaged. While the store is in
/// use it holds the profile's lock; a second app on the same profile reads the values but never saves.
/// </summary>
public sealed partial class PreferenceStore : IDisposable
{
    const string BACKUP_SUFFIX = ".bak";
    const string TEMPORARY_SUFFIX = ".tmp";

    // Preferences are a few kilobytes; anything far beyond that is not ours and is not read.
    const long MAX_FILE_BYTES = 16 * 1024 * 1024;

    readonly string? _path;
    readonly Log _log;
    Values? _values;
    ProfileLock? _lock;
    bool _sharedWithAnotherApp;
    bool _saveFailed;
    bool _fileIsGood;

    public PreferenceStore(string? path, Log log)
    {
        _path = path;
        _log = log;
    }

    public string? Path => _path;

    /// <summary>Another app holds this profile: the values were read, but this store does not save them.</summary>
    public bool SharedWithAnotherApp
    {
        get
        {
            _ = Data;
            return _sharedWithAnotherApp;
        }
    }

    public int GetInt(string key, int defaultValue = 0) => Data.Ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0) => Data.Floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => Data.Strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value) { DeleteKey(key); Data.Ints[key] = value; }
    public void SetFloat(string key, float value) { DeleteKey(key); Data.Floats[key] = value; }
    public void SetString(string key, string value) { DeleteKey(key); Data.Strings[key] = value; }

    public bool HasKey(string key) => Data.Ints.ContainsKey(key) || Data.Floats.ContainsKey(key) || Data.Strings.ContainsKey(key);

    public void DeleteKey(string key)
    {
        Data.Ints.Remove(key);
        Data.Floats.Remove(key);
        Data.Strings.Remove(key);
    }

    public void DeleteAll()
    {
        Data.Ints.Clear();
        Data.Floats.Clear();
        Data.Strings.Clear();
    }

    /// <summary>
    /// Writes the store to its file: the whole file goes to a temporary file, onto the disk, and then takes
    /// the old one's place in one rename, keeping the file it replaces as the backup when that one was good,
    /// so a crash at any moment leaves the old file or the new one. A store without a file keeps its values
    /// in memory; one whose profile another app holds keeps them too; so does one whose folder cannot be
    /// written, which says so once and tries again at the next save.
    /// </summary>
    public void Save()
    {
        if (_path == null || SharedWithAnotherApp) return;
        var temporary = $"{_path}.{System.IO.Path.GetRandomFileName()}{TEMPORARY_SUFFIX}";
        try
        {
            var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(_path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            WriteOwnerOnly(temporary, JsonSerializer.Serialize(Data, ValuesJson.Default.Values));
            if (_fileIsGood && File.Exists(_path)) File.Replace(temporary, _path, Backup, ignoreMetadataErrors: true);
            else File.Move(temporary, _path, overwrite: true);
            _fileIsGood = true;
            _saveFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_saveFailed) _log.Warning($"preferences cannot be saved to {_path} ({e.Message}); the app runs on without saving them");
            _saveFailed = true;
            Delete(temporary);
        }
    }

    /// <summary>
    /// The store holds secrets too (the token that lets this player back into a table), so on Unix its
    /// file is readable by its owner only; the rename keeps that mode for the file and then its backup.
    /// </summary>
    static void WriteOwnerOnly(string path, string text)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using var file = new FileStream(path, options);
        using (var writer = new StreamWriter(file, System.Text.Encoding.UTF8, leaveOpen: true))
            writer.Write(text);
        // On the disk before the rename, so a crash cannot leave the new name on an empty file.
        file.Flush(flushToDisk: true);
    }

    /// <summary>Lets go of the profile for the next app.</summary>
    public void Dispose()
    {
        _lock?.Dispose();
        _lock = null;
    }

    string Backup => _path + BACKUP_SUFFIX;

    void Delete(string file)
    {
        if (!File.Exists(file)) return;
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"temporary preferences file {file} not removed: {e.Message}");
        }
    }

    // Floats may be NaN or infinite, which plain JSON numbers cannot hold. The reader and writer are made
    // when the app is built: working them out at run time would hold up the app's first frame.
    [JsonSourceGenerationOptions(NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
    [JsonSerializable(typeof(Values))]
    sealed partial class ValuesJson : JsonSerializerContext;

    Values Data => _values ??= Load();

    Values Load()
    {
        if (_path == null) return new Values();
        HoldProfile(_path);
        if (!File.Exists(_path)) return new Values();
        if (Read(_path, out var problem) is { } values)
        {
            _fileIsGood = true;
            return values;
        }
        if (File.Exists(Backup) && Read(Backup, out _) is { } backup)
        {
            _log.Warning($"preferences in {_path} {problem}; reading the last good copy {Backup} instead");
            return backup;
        }
        _log.Warning($"preferences in {_path} {problem}; starting empty");
        return new Values();
    }

    void HoldProfile(string path)
    {
        var (held, outcome) = ProfileLock.Take(path);
        _lock = held;
        if (outcome == ProfileLock.Outcome.HeldByAnotherApp)
        {
            _sharedWithAnotherApp = true;
            _log.Warning($"another app uses the profile of {path}; this one runs without saving its preferences");
        }
        if (outcome == ProfileLock.Outcome.Held) RemoveTemporaries(path);
    }

    // Only the app that holds the profile writes temporary files, so any still there were left by a crash.
    void RemoveTemporaries(string path)
    {
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return;
        // Also the one fixed name that earlier versions used.
        foreach (var file in Directory.EnumerateFiles(folder, System.IO.Path.GetFileName(path) + ".*"))
            if (file.EndsWith(TEMPORARY_SUFFIX, StringComparison.Ordinal)) Delete(file);
    }

    /// <summary>The values in the file, or null with what is wrong with it.</summary>
    static Values? Read(string file, out string problem)
    {
        try
        {
            // A special file (a pipe, a device) reports no length: it is never opened, as reading it could wait forever.
            var length = new FileInfo(file).Length;
            if (length == 0) { problem = "are empty or not in a plain file"; return null; }
            if (length > MAX_FILE_BYTES) { problem = $"are too large ({length} bytes)"; return null; }
            var values = JsonSerializer.Deserialize(File.ReadAllText(file), ValuesJson.Default.Values);
            if (values?.Ints != null && values.Floats != null && values.Strings != null &&
                values.Strings.Values.All(text => text != null))
            {
                problem = "";
                return values;
            }
            problem = "are incomplete";
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            problem = $"cannot be read ({e.Message})";
        }
        return null;
    }

    sealed class Values
    {
        public Dictionary<string, int> Ints { get; set; } = new();
        public Dictionary<string, float> Floats { get; set; } = new();
        public Dictionary<string, string> Strings { get; set; } = new();
    }
}

using System.Text.Json;

namespace MahjongTable.Engine;

/// <summary>
/// The device's key-value store of integers, floats and texts. It lives in one JSON file per profile,
/// read on first use and written whole by <see cref="Save"/> through a temporary file that replaces the
/// old one, so a crash leaves either the old or the new file, never half of one.
/// </summary>
public sealed class PreferenceStore
{
    readonly string? _path;
    readonly Log _log;
    Values? _values;

    public PreferenceStore(string? path, Log log)
    {
        _path = path;
        _log = log;
    }

    public string? Path => _path;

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
    /// the old one's place in one rename, so a crash at any moment leaves the old file or the new one. A
    /// store without a file keeps its values in memory; so does one whose folder cannot be written, which
    /// says so once and tries again at the next save.
    /// </summary>
    public void Save()
    {
        if (_path == null) return;
        try
        {
            var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(_path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using (var file = new FileStream(Temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(file, Data, JsonOptions);
                file.Flush(flushToDisk: true);
            }
            File.Move(Temporary, _path, overwrite: true);
            _saveFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_saveFailed) _log.Warning($"preferences cannot be saved to {_path} ({e.Message}); the app runs on without saving them");
            _saveFailed = true;
            DeleteTemporary();
        }
    }

    bool _saveFailed;

    string Temporary => _path + ".tmp";

    void DeleteTemporary()
    {
        if (!File.Exists(Temporary)) return;
        try
        {
            File.Delete(Temporary);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"temporary preferences file {Temporary} not removed: {e.Message}");
        }
    }

    // Floats may be NaN or infinite, which plain JSON numbers cannot hold.
    static readonly JsonSerializerOptions JsonOptions = new()
    {
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    Values Data => _values ??= Load();

    Values Load()
    {
        if (_path == null || !File.Exists(_path)) return new Values();
        try
        {
            var values = JsonSerializer.Deserialize<Values>(File.ReadAllText(_path), JsonOptions);
            if (values?.Ints != null && values.Floats != null && values.Strings != null &&
                values.Strings.Values.All(text => text != null))
                return values;
            _log.Warning($"preferences in {_path} are incomplete; starting empty");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            _log.Warning($"preferences in {_path} cannot be read ({e.Message}); starting empty");
        }
        return new Values();
    }

    sealed class Values
    {
        public Dictionary<string, int> Ints { get; set; } = new();
        public Dictionary<string, float> Floats { get; set; } = new();
        public Dictionary<string, string> Strings { get; set; } = new();
    }
}

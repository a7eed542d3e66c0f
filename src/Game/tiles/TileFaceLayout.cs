using System.Numerics;
using System.Text.Json;

namespace MahjongTable.Game.Tiles;

/// <summary>
/// Where each tile face lies in the tile atlases, read from the tile art's layout file
/// (assets/textures/tile-atlas.json). The file is read-only, so every device shares one copy; without a
/// readable file no face is known and tiles keep the face they were made with.
/// </summary>
public sealed class TileFaceLayout
{
    public const string FILE_NAME = "tile-atlas.json";
    public const string BASIC = "basic";
    public const string INDEXED = "indexed";

    static readonly object Gate = new();
    static string? _path;
    static TileFaceLayout? _shared;

    readonly Dictionary<string, Dictionary<string, TileFace>> _variants;

    TileFaceLayout(Dictionary<string, Dictionary<string, TileFace>> variants) => _variants = variants;

    public static TileFaceLayout Empty { get; } = new(new Dictionary<string, Dictionary<string, TileFace>>());

    /// <summary>The layout file; set it before first use to read it elsewhere.</summary>
    public static string Path
    {
        get
        {
            lock (Gate) return _path ??= Locate();
        }
        set
        {
            lock (Gate)
            {
                if (_path == value) return;
                _path = value;
                _shared = null;
            }
        }
    }

    public static TileFaceLayout Shared
    {
        get
        {
            var path = Path;
            lock (Gate) return _shared ??= Load(path);
        }
    }

    /// <summary>The face of a key ("25", "35a") in a variant (basic or indexed), or none.</summary>
    public TileFace? Find(string key, string variant) =>
        _variants.TryGetValue(variant, out var faces) && faces.TryGetValue(key, out var face) ? face : null;

    public static TileFaceLayout Load(string path)
    {
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Empty;
        }
    }

    /// <summary>Reads the layout text; entries that are not rectangles on a named atlas are left out.</summary>
    public static TileFaceLayout Parse(string json)
    {
        var variants = new Dictionary<string, Dictionary<string, TileFace>>(StringComparer.Ordinal);
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object ||
                !document.RootElement.TryGetProperty("faces", out var faces) || faces.ValueKind != JsonValueKind.Object)
                return Empty;
            foreach (var variant in faces.EnumerateObject())
            {
                if (variant.Value.ValueKind != JsonValueKind.Object) continue;
                var entries = new Dictionary<string, TileFace>(StringComparer.Ordinal);
                foreach (var entry in variant.Value.EnumerateObject())
                    if (ReadFace(entry.Value) is { } face)
                        entries[entry.Name] = face;
                variants[variant.Name] = entries;
            }
        }
        catch (JsonException)
        {
            return Empty;
        }
        return new TileFaceLayout(variants);
    }

    static TileFace? ReadFace(JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object ||
            !entry.TryGetProperty("atlas", out var atlas) || atlas.ValueKind != JsonValueKind.String ||
            Number(entry, "x") is not { } x || Number(entry, "y") is not { } y ||
            Number(entry, "w") is not { } w || Number(entry, "h") is not { } h)
            return null;
        return new TileFace(atlas.GetString()!, new Vector4(x, y, w, h));
    }

    static float? Number(JsonElement entry, string name) =>
        entry.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var number) &&
        float.IsFinite(number) ? number : null;

    static string Locate()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
            for (var folder = new DirectoryInfo(start); folder != null; folder = folder.Parent)
            {
                var candidate = System.IO.Path.Combine(folder.FullName, "assets", "textures", FILE_NAME);
                if (File.Exists(candidate)) return candidate;
            }
        return System.IO.Path.Combine(AppContext.BaseDirectory, "assets", "textures", FILE_NAME);
    }
}

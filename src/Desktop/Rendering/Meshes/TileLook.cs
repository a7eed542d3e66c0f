using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace MahjongTable.Desktop.Rendering.Meshes;

/// <summary>
/// The colours of a tile's two layers and how much of its thickness the back layer takes, as the tile
/// art's layout file gives them, so the sides match the painted faces. Without a readable file the
/// tile keeps an ivory front and a green back.
/// </summary>
public sealed record TileLook(Vector4 Front, Vector4 Back, float BackShare)
{
    public static readonly TileLook Default = new(new(0.96f, 0.93f, 0.86f, 1), new(0.11f, 0.44f, 0.30f, 1), 0.4f);

    public static TileLook Read(string? layoutPath)
    {
        if (layoutPath == null || !File.Exists(layoutPath)) return Default;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(layoutPath));
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Default;
            var colours = root.TryGetProperty("colours", out var c) && c.ValueKind == JsonValueKind.Object ? c : default;
            return new TileLook(
                Colour(colours, "face") ?? Default.Front,
                Colour(colours, "back") ?? Default.Back,
                root.TryGetProperty("sideBackLayerFraction", out var share) && share.ValueKind == JsonValueKind.Number && share.TryGetSingle(out var s) && s is > 0 and < 1
                    ? s : Default.BackShare);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return Default;
        }
    }

    static Vector4? Colour(JsonElement colours, string name)
    {
        if (colours.ValueKind != JsonValueKind.Object || !colours.TryGetProperty(name, out var value) || value.ValueKind != JsonValueKind.String)
            return null;
        var text = value.GetString()!;
        if (text.Length != 7 || text[0] != '#' || !uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
            return null;
        return new Vector4(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1);
    }
}

using MahjongTable.Desktop.Assets;
using MahjongTable.Engine;
using Raylib_cs;

namespace MahjongTable.Desktop.Rendering.Textures;

/// <summary>
/// The textures objects name, loaded from assets/textures on first use, and the ones painted here: plain
/// white for untextured objects and the table's felt and wood. A name without a file is reported once and
/// drawn white.
/// </summary>
sealed class TextureLibrary : IDisposable
{
    const int TABLE_TEXTURE_WIDTH = 1024;

    readonly Log _log;
    readonly Dictionary<string, LoadedTexture?> _named = new();
    readonly LoadedTexture _white;
    LoadedTexture? _table;

    public TextureLibrary(Log log)
    {
        _log = log;
        _white = LoadedTexture.FromPixels(new byte[] { 255, 255, 255, 255 }, 1, 1);
    }

    public Texture2D White => _white.Texture;

    /// <summary>
    /// Painted on first use: only the renderer of the table needs it. It is seen at about a texel a pixel
    /// or closer, so plain bilinear filtering is as good as mipmaps there, and a software renderer samples
    /// it at half the cost.
    /// </summary>
    public Texture2D Table =>
        (_table ??= LoadedTexture.FromPixels(TableTexture.Paint(TABLE_TEXTURE_WIDTH), TABLE_TEXTURE_WIDTH, TABLE_TEXTURE_WIDTH / 2,
            mipmaps: false)).Texture;

    public Texture2D Named(string name)
    {
        if (!_named.TryGetValue(name, out var texture))
        {
            texture = Load(name);
            _named[name] = texture;
        }
        return texture?.Texture ?? White;
    }

    LoadedTexture? Load(string name)
    {
        var path = AssetFolder.Find("textures", name, ".png");
        if (path == null)
        {
            _log.Warning($"no texture file for '{name}'");
            return null;
        }
        var texture = LoadedTexture.FromFile(path);
        if (texture.IsUsable) return texture;
        texture.Dispose();
        _log.Warning($"texture file {path} cannot be read");
        return null;
    }

    public void Dispose()
    {
        foreach (var texture in _named.Values)
            texture?.Dispose();
        _named.Clear();
        _white.Dispose();
        _table?.Dispose();
    }
}

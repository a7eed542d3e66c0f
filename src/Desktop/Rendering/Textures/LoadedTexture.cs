using Raylib_cs;

namespace MahjongTable.Desktop.Rendering.Textures;

/// <summary>One texture on the graphics card; unloads it once.</summary>
sealed class LoadedTexture : IDisposable
{
    Texture2D _texture;
    bool _disposed;

    LoadedTexture(Texture2D texture) => _texture = texture;

    public Texture2D Texture => _disposed ? throw new ObjectDisposedException(nameof(LoadedTexture)) : _texture;

    public bool IsUsable => !_disposed && Raylib.IsTextureValid(_texture);

    /// <summary>Loads a picture file, smoothed and with mipmaps so that it stays calm at a distance.</summary>
    public static LoadedTexture FromFile(string path) => Smoothed(Raylib.LoadTexture(path), mipmaps: true);

    /// <summary>Uploads RGBA pixels given row by row from the top; without mipmaps it is filtered bilinearly.</summary>
    public static unsafe LoadedTexture FromPixels(byte[] rgba, int width, int height, bool mipmaps = true)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel count does not match the size", nameof(rgba));
        fixed (byte* data = rgba)
        {
            var image = new Image
            {
                Data = data,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return Smoothed(Raylib.LoadTextureFromImage(image), mipmaps);
        }
    }

    static LoadedTexture Smoothed(Texture2D texture, bool mipmaps)
    {
        if (Raylib.IsTextureValid(texture))
        {
            if (mipmaps) Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        }
        return new LoadedTexture(texture);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.UnloadTexture(_texture);
        _texture = default;
    }
}

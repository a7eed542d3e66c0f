using System.Runtime.InteropServices;
using Raylib_cs;

namespace MahjongTable.Desktop.Rendering;

/// <summary>
/// A render target whose colour is stored in the window's own order of bytes (blue, green, red, alpha),
/// with a depth buffer. A software renderer copies such a target into the window row by row, where a
/// target in another order is drawn over it pixel by pixel as a textured rectangle. Unload it as any
/// render target, with <see cref="Raylib.UnloadRenderTexture"/>.
/// </summary>
static partial class WindowFormatTarget
{
    const uint TEXTURE_2D = 0x0DE1;
    const int RGBA = 0x1908;
    const uint BGRA = 0x80E1;
    const uint UNSIGNED_BYTE = 0x1401;
    const uint TEXTURE_MIN_FILTER = 0x2801;
    const uint TEXTURE_MAG_FILTER = 0x2800;
    const uint TEXTURE_WRAP_S = 0x2802;
    const uint TEXTURE_WRAP_T = 0x2803;
    const int LINEAR = 0x2601;
    const int CLAMP_TO_EDGE = 0x812F;

    /// <summary>None where the system's OpenGL library is not at hand or the graphics driver does not complete the target.</summary>
    public static unsafe RenderTexture2D? Load(int width, int height)
    {
        if (!SystemOpenGl.IsAtHand) return null;
        uint texture;
        GenTextures(1, &texture);
        BindTexture(TEXTURE_2D, texture);
        // An unsized internal format takes the layout of the bytes it is given, so the texture is stored as the window is.
        TexImage2D(TEXTURE_2D, 0, RGBA, width, height, 0, BGRA, UNSIGNED_BYTE, null);
        TexParameteri(TEXTURE_2D, TEXTURE_MIN_FILTER, LINEAR);
        TexParameteri(TEXTURE_2D, TEXTURE_MAG_FILTER, LINEAR);
        TexParameteri(TEXTURE_2D, TEXTURE_WRAP_S, CLAMP_TO_EDGE);
        TexParameteri(TEXTURE_2D, TEXTURE_WRAP_T, CLAMP_TO_EDGE);
        BindTexture(TEXTURE_2D, 0);

        var framebuffer = Rlgl.LoadFramebuffer();
        var depth = Rlgl.LoadTextureDepth(width, height, true);
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        var complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        var target = new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (complete) return target;
        Raylib.UnloadRenderTexture(target);
        return null;
    }

    // The window's context is current on this thread, and the system's OpenGL library serves these calls of its first version.
    [LibraryImport(SystemOpenGl.LIBRARY, EntryPoint = "glGenTextures")]
    private static unsafe partial void GenTextures(int count, uint* textures);

    [LibraryImport(SystemOpenGl.LIBRARY, EntryPoint = "glBindTexture")]
    private static partial void BindTexture(uint target, uint texture);

    [LibraryImport(SystemOpenGl.LIBRARY, EntryPoint = "glTexImage2D")]
    private static unsafe partial void TexImage2D(uint target, int level, int internalFormat, int width, int height, int border, uint format, uint type, void* pixels);

    [LibraryImport(SystemOpenGl.LIBRARY, EntryPoint = "glTexParameteri")]
    private static partial void TexParameteri(uint target, uint name, int value);
}

using System.Runtime.InteropServices;
using Raylib_cs;

namespace MahjongTable.Desktop.Rendering;

/// <summary>
/// Copies a render target's colour into the window's picture pixel for pixel. A software renderer copies
/// the rows without shading them, which costs a fraction of drawing the target as a textured rectangle.
/// </summary>
static partial class FramebufferBlit
{
    const uint READ_FRAMEBUFFER = 0x8CA8;
    const uint DRAW_FRAMEBUFFER = 0x8CA9;
    const uint FRAMEBUFFER = 0x8D40;
    const int COLOR_BUFFER_BIT = 0x4000;

    /// <summary>The window's own framebuffer.</summary>
    const uint WINDOW = 0;

    /// <summary>Copies the whole target to the window's top left, at the same size.</summary>
    public static void ToWindow(RenderTexture2D target)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(READ_FRAMEBUFFER, target.Id);
        Rlgl.BindFramebuffer(DRAW_FRAMEBUFFER, WINDOW);
        var (width, height) = (target.Texture.Width, target.Texture.Height);
        // Both count rows from the bottom, so the target's picture lands the right way up.
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, COLOR_BUFFER_BIT);
        Rlgl.BindFramebuffer(FRAMEBUFFER, WINDOW);
    }

    // The binding's own declaration of this call takes no arguments, so it is declared here as the library has it.
    [LibraryImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int sourceX, int sourceY, int sourceWidth, int sourceHeight,
        int targetX, int targetY, int targetWidth, int targetHeight, int bufferMask);
}

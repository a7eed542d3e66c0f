using System.Runtime.InteropServices;
using Raylib_cs;

namespace MahjongTable.Desktop.Rendering;

/// <summary>
/// Copies a render target's colour into the window's picture pixel for pixel. Where the two store their
/// rows alike, a software renderer copies the rows without shading them, which costs a fraction of
/// drawing the target as a textured rectangle.
/// </summary>
static partial class FramebufferBlit
{
    const uint READ_FRAMEBUFFER = 0x8CA8;
    const uint DRAW_FRAMEBUFFER = 0x8CA9;
    const uint FRAMEBUFFER = 0x8D40;
    const int COLOR_BUFFER_BIT = 0x4000;

    /// <summary>The window's own framebuffer.</summary>
    const uint WINDOW = 0;

    /// <summary>
    /// Copies the whole target, which holds its picture upside down, to the window's top left at the same
    /// size. The window's rows run the other way up from a target's, so the copy is told to turn the
    /// picture over: the two turns cancel, and the rows are copied as they lie.
    /// </summary>
    public static void ToWindowUpsideDown(RenderTexture2D target)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(READ_FRAMEBUFFER, target.Id);
        Rlgl.BindFramebuffer(DRAW_FRAMEBUFFER, WINDOW);
        var (width, height) = (target.Texture.Width, target.Texture.Height);
        BlitFramebuffer(0, height, width, 0, 0, 0, width, height, COLOR_BUFFER_BIT);
        Rlgl.BindFramebuffer(FRAMEBUFFER, WINDOW);
    }

    // The binding's own declaration of this call takes no arguments, so it is declared here as the library has it.
    [LibraryImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int sourceX, int sourceY, int sourceWidth, int sourceHeight,
        int targetX, int targetY, int targetWidth, int targetHeight, int bufferMask);
}

using System.Runtime.InteropServices;
using Raylib_cs;

namespace MahjongTable.Desktop.Rendering;

/// <summary>
/// Clears the colour or the depth of the bound framebuffer alone, where raylib only clears both. A software
/// renderer spends about as long on either as on copying a picture of the window's size, so a frame clears
/// only what it reads afterwards. Where the system's OpenGL library is not at hand both are cleared.
/// </summary>
static partial class BufferClear
{
    const uint DEPTH_BUFFER_BIT = 0x0100;
    const uint COLOR_BUFFER_BIT = 0x4000;

    /// <summary>The depth alone, for a picture whose every pixel is drawn again.</summary>
    public static void DepthOnly()
    {
        Rlgl.DrawRenderBatchActive();
        if (SystemOpenGl.IsAtHand) Clear(DEPTH_BUFFER_BIT);
        else Rlgl.ClearScreenBuffers();
    }

    /// <summary>The colour alone, for a frame drawn flat with no depth test.</summary>
    public static void ColourOnly(Color colour)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(colour.R, colour.G, colour.B, colour.A);
        if (SystemOpenGl.IsAtHand) Clear(COLOR_BUFFER_BIT);
        else Rlgl.ClearScreenBuffers();
    }

    // The window's context is current on this thread, and the system's OpenGL library serves it.
    [LibraryImport(SystemOpenGl.LIBRARY, EntryPoint = "glClear")]
    private static partial void Clear(uint mask);
}

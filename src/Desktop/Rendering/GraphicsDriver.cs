using System.Runtime.InteropServices;

namespace MahjongTable.Desktop.Rendering;

/// <summary>
/// What draws the window's pictures, asked of OpenGL once a window is open. Software renderers draw
/// every pixel on the processor, where multisampling costs more than the rest of the frame.
/// </summary>
static partial class GraphicsDriver
{
    const uint GL_RENDERER = 0x1F01;
    const uint GL_SAMPLES = 0x80A9;

    static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "SWR"];

    /// <summary>The renderer's name for the current OpenGL context; none where it cannot be asked.</summary>
    public static string? RendererName()
    {
        try
        {
            var name = GetString(GL_RENDERER);
            return name == 0 ? null : Marshal.PtrToStringUTF8(name);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>A renderer of unknown name counts as a graphics card.</summary>
    public static bool IsSoftware(string? rendererName) =>
        rendererName != null && SoftwareRenderers.Any(software => rendererName.Contains(software, StringComparison.Ordinal));

    /// <summary>Samples per pixel of the window's picture (0 without multisampling); none where it cannot be asked.</summary>
    public static unsafe int? Samples()
    {
        try
        {
            var samples = 0;
            GetIntegerv(GL_SAMPLES, &samples);
            return samples;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    [LibraryImport(SystemOpenGl.LIBRARY, EntryPoint = "glGetIntegerv")]
    private static unsafe partial void GetIntegerv(uint name, int* value);

    // The window's context is current on this thread, and the system's OpenGL library serves it.
    [LibraryImport(SystemOpenGl.LIBRARY, EntryPoint = "glGetString")]
    private static partial nint GetString(uint name);
}

using System.Runtime.InteropServices;

namespace MahjongTable.Desktop.Rendering;

/// <summary>
/// The system's OpenGL library, for the few calls raylib does not offer. It is the library the window's
/// context comes from on Linux; elsewhere it has another name, and the callers take raylib's own way.
/// </summary>
static class SystemOpenGl
{
    public const string LIBRARY = "libGL.so.1";

    static readonly Lazy<bool> AtHand = new(() =>
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(LIBRARY, out var library)) return false;
        NativeLibrary.Free(library);
        return true;
    });

    public static bool IsAtHand => AtHand.Value;
}

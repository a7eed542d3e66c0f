using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace MahjongTable.Desktop.Audio;

/// <summary>
/// The sound library of Linux writes every failure of a device probe to the console itself, some forty
/// lines on a machine without a sound card. While raylib looks for a sound device those messages go
/// nowhere; afterwards the library's own handler is back, so trouble with a device that was found still
/// shows. Where the library is not there, nothing changes.
/// </summary>
static unsafe class AlsaMessages
{
    public static Scope Silenced()
    {
        var setHandler = SetHandler();
        if (setHandler != null) setHandler((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&Ignore);
        return new Scope();
    }

    public readonly struct Scope : IDisposable
    {
        // No handler given: the library goes back to its own.
        public void Dispose()
        {
            var setHandler = SetHandler();
            if (setHandler != null) setHandler(0);
        }
    }

    static delegate* unmanaged[Cdecl]<nint, int> SetHandler() =>
        OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libasound.so.2", out var library) &&
        NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var function)
            ? (delegate* unmanaged[Cdecl]<nint, int>)function
            : null;

    // The library calls it as a printf-like function; the fixed arguments come first, the rest is never read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}

using System.Runtime.InteropServices;

namespace MahjongTable.Desktop.Platform;

/// <summary>Which file a loaded native library came from and where it lies in memory (Linux).</summary>
readonly record struct LoadedLibrary(string Path, nint Base)
{
    [StructLayout(LayoutKind.Sequential)]
    struct DlInfo
    {
        public nint FileName;
        public nint FileBase;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    /// <summary>The library that holds the given address, or null when the system cannot tell.</summary>
    public static unsafe LoadedLibrary? Of(nint address)
    {
        if (!TryExport("libc.so.6", "dladdr", out var dladdr) && !TryExport("libdl.so.2", "dladdr", out dladdr)) return null;
        DlInfo info;
        if (((delegate* unmanaged[Cdecl]<nint, DlInfo*, int>)dladdr)(address, &info) == 0 || info.FileName == 0) return null;
        var path = Marshal.PtrToStringUTF8(info.FileName);
        return string.IsNullOrEmpty(path) ? null : new LoadedLibrary(path, info.FileBase);
    }

    static bool TryExport(string library, string name, out nint address)
    {
        address = 0;
        return NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, name, out address);
    }
}

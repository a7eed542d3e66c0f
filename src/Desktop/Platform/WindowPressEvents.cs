using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using MahjongTable.Engine;
using Raylib_cs;
using EngineMouseButton = MahjongTable.Engine.MouseButton;

namespace MahjongTable.Desktop.Platform;

/// <summary>
/// Every press and release of the window's mouse buttons and keys, in order. Raylib keeps only the latest
/// state of each, so a press and release that arrive in one poll (a fast tap, a scripted click) cancel
/// out. This puts our own window callbacks in front of raylib's, which still run after ours. Raylib's
/// library carries its window layer inside and does not export it; the functions that set the callbacks
/// are found in the library's full symbol table, which its Linux build keeps. Where they cannot be found
/// the window reports only the states at each frame, and the log says so once.
/// </summary>
sealed unsafe class WindowPressEvents : IDisposable
{
    const string SET_MOUSE_BUTTON_CALLBACK = "glfwSetMouseButtonCallback";
    const string SET_KEY_CALLBACK = "glfwSetKeyCallback";
    // An exported function of the same library: where it lies tells where the library was loaded.
    const string EXPORTED_PROBE = "InitWindow";
    const int RELEASE = 0;
    const int PRESS = 1;
    // Changes waiting beyond this (a stalled frame) are dropped; the held states still come through.
    const int MAX_WAITING = 256;

    static readonly Dictionary<int, Key> KeysByWindowCode = KeyMap.All.ToDictionary(k => (int)k.Window, k => k.Key);
    static readonly Lazy<(nint SetMouseButton, nint SetKey)?> WindowFunctions = new(FindWindowFunctions);
    static readonly List<(int, bool)> WaitingButtons = new();
    static readonly List<(Key, bool)> WaitingKeys = new();
    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibMouseButton;
    static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> _raylibKey;

    readonly nint _window;
    readonly delegate* unmanaged[Cdecl]<nint, nint, nint> _setMouseButton;
    readonly delegate* unmanaged[Cdecl]<nint, nint, nint> _setKey;

    WindowPressEvents(nint window, nint setMouseButton, nint setKey)
    {
        _window = window;
        _setMouseButton = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setMouseButton;
        _setKey = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setKey;
        _raylibMouseButton = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)_setMouseButton(_window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton);
        _raylibKey = (delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)_setKey(_window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey);
    }

    /// <summary>
    /// Finds the functions that set the callbacks, which reads the library's file and needs no window, so
    /// that it can be done on another thread while the window opens.
    /// </summary>
    public static void FindFunctionsAhead() => _ = WindowFunctions.Value;

    /// <summary>Installs the callbacks on the open window; null (logged once) where that is not possible.</summary>
    public static WindowPressEvents? Install(Log log)
    {
        var window = (nint)Raylib.GetWindowHandle();
        if (window != 0 && WindowFunctions.Value is { } functions)
            return new WindowPressEvents(window, functions.SetMouseButton, functions.SetKey);
        log.Info("this window reports buttons and keys only as they stand at each frame; a press and release within one frame is not seen");
        return null;
    }

    /// <summary>Moves the changes since the last call into the state's change lists.</summary>
    public void TakeChanges(InputState state)
    {
        state.ButtonChanges.AddRange(WaitingButtons);
        state.KeyChanges.AddRange(WaitingKeys);
        WaitingButtons.Clear();
        WaitingKeys.Clear();
    }

    public void Dispose()
    {
        _setMouseButton(_window, (nint)_raylibMouseButton);
        _setKey(_window, (nint)_raylibKey);
        WaitingButtons.Clear();
        WaitingKeys.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnMouseButton(nint window, int button, int action, int mods)
    {
        // The window numbers the left, right and middle buttons as the engine does.
        if (button is EngineMouseButton.LEFT or EngineMouseButton.RIGHT or EngineMouseButton.MIDDLE && action is PRESS or RELEASE && WaitingButtons.Count < MAX_WAITING)
            WaitingButtons.Add((button, action == PRESS));
        if (_raylibMouseButton != null) _raylibMouseButton(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (action is PRESS or RELEASE && KeysByWindowCode.TryGetValue(key, out var engineKey) && WaitingKeys.Count < MAX_WAITING)
            WaitingKeys.Add((engineKey, action == PRESS));
        if (_raylibKey != null) _raylibKey(window, key, scancode, action, mods);
    }

    static (nint SetMouseButton, nint SetKey)? FindWindowFunctions()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            if (!NativeLibrary.TryGetExport(library, EXPORTED_PROBE, out var probe) || LoadedLibrary.Of(probe) is not { } loaded) return null;
            var offsets = ElfSymbols.Functions(File.ReadAllBytes(loaded.Path), new HashSet<string> { SET_MOUSE_BUTTON_CALLBACK, SET_KEY_CALLBACK, EXPORTED_PROBE });
            // The file must be the library that is loaded: its table has to put the probe where it lies.
            if (offsets.Count != 3 || loaded.Base + (nint)offsets[EXPORTED_PROBE] != probe) return null;
            return (loaded.Base + (nint)offsets[SET_MOUSE_BUTTON_CALLBACK], loaded.Base + (nint)offsets[SET_KEY_CALLBACK]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }
}

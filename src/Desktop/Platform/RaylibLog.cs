using Raylib_cs;

namespace MahjongTable.Desktop.Platform;

/// <summary>
/// How much of raylib's own log reaches the console: its warnings and errors, except inside a quiet
/// scope around a call whose warnings the app checks for and reports itself.
/// </summary>
static class RaylibLog
{
    const TraceLogLevel USUAL = TraceLogLevel.Warning;

    public static void Start() => Raylib.SetTraceLogLevel(USUAL);

    /// <summary>Until disposed, raylib reports errors only.</summary>
    public static Scope Quiet()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        return new Scope();
    }

    public readonly struct Scope : IDisposable
    {
        public void Dispose() => Raylib.SetTraceLogLevel(USUAL);
    }
}

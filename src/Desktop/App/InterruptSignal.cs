using System.Runtime.InteropServices;

namespace MahjongTable.Desktop.App;

/// <summary>
/// Ctrl+C in the terminal or a polite kill: the app finishes its frame and ends as its window's close
/// button makes it, so the preferences are kept.
/// </summary>
public sealed class InterruptSignal : IDisposable
{
    readonly PosixSignalRegistration _interrupt;
    readonly PosixSignalRegistration _terminate;
    volatile bool _isRaised;

    public InterruptSignal()
    {
        _interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Raise);
        _terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Raise);
    }

    public bool IsRaised => _isRaised;

    void Raise(PosixSignalContext context)
    {
        context.Cancel = true;
        _isRaised = true;
    }

    public void Dispose()
    {
        _interrupt.Dispose();
        _terminate.Dispose();
    }
}

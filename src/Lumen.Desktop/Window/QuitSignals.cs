using System.Runtime.InteropServices;

namespace Lumen.Desktop.Window;

/// <summary>
/// Turns Ctrl+C, SIGTERM and SIGHUP (the terminal that started the game closed) into a quit request, so that both end through the game's own quit path on the main
/// thread (focus loss, save, store closed) instead of killing the process where it stands.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    readonly Action _requestQuit;
    readonly PosixSignalRegistration? _term, _hangUp;

    public QuitSignals(Action requestQuit)
    {
        _requestQuit = requestQuit;
        Console.CancelKeyPress += OnCancelKeyPress;
        if (!OperatingSystem.IsWindows())
        {
            _term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnTerminate);
            _hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnTerminate);
        }
    }

    void OnCancelKeyPress(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = true;
        _requestQuit();
    }

    void OnTerminate(PosixSignalContext context)
    {
        context.Cancel = true;
        _requestQuit();
    }

    public void Dispose()
    {
        Console.CancelKeyPress -= OnCancelKeyPress;
        _term?.Dispose();
        _hangUp?.Dispose();
    }
}

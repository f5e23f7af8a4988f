using System.Runtime.InteropServices;

namespace Lumen.Desktop.Window;

/// <summary>
/// Turns every signal whose default would end the process (Ctrl+C, SIGTERM, SIGHUP when the terminal closes,
/// SIGQUIT, SIGUSR1, SIGUSR2, SIGALRM and the other quiet ones) into a quit request, so that the game ends through its
/// own quit path on the main thread (focus loss, save, store closed) instead of being killed where it stands.
/// </summary>
/// <remarks>
/// The handlers go in at the very start of a game in the window, before any file is opened: a signal that comes
/// before the game is up is kept and honoured as soon as it is (<see cref="Attach"/>). Signals that report a fault
/// of the program itself (SIGSEGV, SIGBUS, SIGFPE, SIGILL, SIGABRT) and the real-time ones the runtime uses are left
/// alone; SIGPIPE is already ignored by the runtime.
/// </remarks>
internal static class QuitSignals
{
    /// <summary>The signals handled, by their Linux numbers; the first four are also named by .NET.</summary>
    static readonly (PosixSignal Signal, string Name)[] Ending =
    [
        (PosixSignal.SIGTERM, "SIGTERM"), (PosixSignal.SIGHUP, "SIGHUP"), (PosixSignal.SIGQUIT, "SIGQUIT"),
        ((PosixSignal)10, "SIGUSR1"), ((PosixSignal)12, "SIGUSR2"), ((PosixSignal)14, "SIGALRM"), ((PosixSignal)16, "SIGSTKFLT"),
        ((PosixSignal)24, "SIGXCPU"), ((PosixSignal)25, "SIGXFSZ"), ((PosixSignal)26, "SIGVTALRM"), ((PosixSignal)27, "SIGPROF"),
        ((PosixSignal)29, "SIGIO"), ((PosixSignal)30, "SIGPWR"),
    ];

    static readonly object Gate = new();
    static readonly List<PosixSignalRegistration> Registrations = [];
    static bool _installed;
    static Action? _requestQuit;
    static bool _pending;

    /// <summary>Puts the handlers in; later calls do nothing. Until a game attaches, a quit asked for is kept.</summary>
    public static void Install()
    {
        lock (Gate)
        {
            if (_installed) return;
            _installed = true;
            Console.CancelKeyPress += OnCancelKeyPress;
            if (!OperatingSystem.IsLinux()) return;
            foreach (var (signal, _) in Ending)
            {
                try
                {
                    Registrations.Add(PosixSignalRegistration.Create(signal, OnTerminate));
                }
                catch (Exception e) when (e is PlatformNotSupportedException or IOException) { }
            }
        }
    }

    /// <summary>Sends quit requests to <paramref name="requestQuit"/> until the returned handle is disposed; one asked for already is sent at once.</summary>
    public static IDisposable Attach(Action requestQuit)
    {
        Install();
        bool now;
        lock (Gate)
        {
            _requestQuit = requestQuit;
            now = _pending;
            _pending = false;
        }
        if (now) requestQuit();
        return new Attachment(requestQuit);
    }

    static void Request()
    {
        Action? target;
        lock (Gate)
        {
            target = _requestQuit;
            if (target == null) _pending = true;
        }
        target?.Invoke();
    }

    static void OnCancelKeyPress(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = true;
        Request();
    }

    static void OnTerminate(PosixSignalContext context)
    {
        context.Cancel = true;
        Request();
    }

    sealed class Attachment(Action requestQuit) : IDisposable
    {
        public void Dispose()
        {
            lock (Gate)
                if (_requestQuit == requestQuit) _requestQuit = null;
        }
    }
}

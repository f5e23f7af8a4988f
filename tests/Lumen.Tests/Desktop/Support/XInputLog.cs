using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Lumen.Tests.Desktop.Support;

/// <summary>
/// What the X server itself received from the input devices while a test ran: <c>xinput test-xi2 --root</c>'s raw
/// events, one per key or button press that reached the server (the keyboard's auto-repeat makes none). A window
/// test compares the game's own count with this, so that input lost on the way to the server (the sender) is told
/// apart from input lost in the game.
/// </summary>
public sealed class XInputLog : IDisposable
{
    readonly Process _process;
    readonly List<(string Event, int Detail)> _events = [];
    string? _event;

    XInputLog(Process process) => _process = process;

    /// <summary>Starts recording on the display; ready once <see cref="AwaitLive"/> has seen it record.</summary>
    public static XInputLog Start(IReadOnlyDictionary<string, string?> env)
    {
        // Line-buffered, so that each event is in the log as soon as xinput has it.
        bool stdbuf = Tool.Exists("stdbuf");
        var psi = new ProcessStartInfo(stdbuf ? "stdbuf" : "xinput")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string a in (stdbuf ? ["-oL", "xinput"] : Array.Empty<string>()).Concat(["test-xi2", "--root"])) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env)
        {
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        var process = Process.Start(psi) ?? throw new InvalidOperationException("xinput did not start.");
        var log = new XInputLog(process);
        process.OutputDataReceived += (_, e) => { if (e.Data != null) log.Read(e.Data); };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return log;
    }

    // "EVENT type 15 (RawButtonPress)" opens an event; its "detail: 1" line names the key code or the button.
    void Read(string line)
    {
        string t = line.Trim();
        lock (_events)
        {
            if (t.StartsWith("EVENT type", StringComparison.Ordinal))
            {
                int open = t.IndexOf('('), close = t.IndexOf(')');
                _event = open > 0 && close > open ? t[(open + 1)..close] : null;
            }
            else if (_event != null && t.StartsWith("detail:", StringComparison.Ordinal)
                && int.TryParse(t["detail:".Length..].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int detail))
            {
                _events.Add((_event, detail));
                _event = null;
            }
        }
    }

    int Count(string name, int detail)
    {
        lock (_events) return _events.Count(e => e.Event == name && e.Detail == detail);
    }

    /// <summary>Presses of the key with this X key code that reached the server.</summary>
    public int KeyPresses(int keycode) => Count("RawKeyPress", keycode);

    /// <summary>Presses of this mouse button (1: the left one) that reached the server.</summary>
    public int ButtonPresses(int button) => Count("RawButtonPress", button);

    /// <summary>
    /// Waits until the log has recorded a pointer motion over the root window (the caller moves the pointer there
    /// meanwhile, away from every window).
    /// </summary>
    public bool AwaitLive(Action movePointer, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            movePointer();
            if (LumenApp.WaitUntil(() => { lock (_events) return _events.Any(e => e.Event == "Motion"); }, TimeSpan.FromMilliseconds(300)))
                return true;
            if (_process.HasExited) return false;
        }
        return false;
    }

    /// <summary>The counts so far, for a failure message.</summary>
    public override string ToString()
    {
        lock (_events)
        {
            var sb = new StringBuilder();
            foreach (var g in _events.Where(e => e.Event.StartsWith("Raw", StringComparison.Ordinal) && e.Event.EndsWith("Press", StringComparison.Ordinal)).GroupBy(e => (e.Event, e.Detail)))
                sb.Append(CultureInfo.InvariantCulture, $"{g.Key.Event} {g.Key.Detail}: {g.Count()}; ");
            return sb.Length == 0 ? "no presses" : sb.ToString().TrimEnd(' ', ';');
        }
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}

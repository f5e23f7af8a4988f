using System.Globalization;

namespace Lumen.Tests.Desktop.Support;

/// <summary>
/// A gamepad for a window test, on machines that have none: the game started with <c>LUMEN_TEST_GAMEPAD</c> plugs in
/// a virtual pad made with SDL's virtual joystick API and follows the commands appended here (plug, unplug, press,
/// release, tap, axis; see the game's VirtualPadDriver), so its presses reach the game as SDL gamepad events.
/// </summary>
/// <example>
/// <code>
/// using var dir = new TempFolder();
/// var pad = new VirtualPad(dir);
/// using var app = LumenApp.Start(dir.Path, pad.Environment);
/// pad.Attach(app);
/// pad.Send("plug xbox", "tap south");
/// </code>
/// </example>
public sealed class VirtualPad(TempFolder dir)
{
    public const string Variable = "LUMEN_TEST_GAMEPAD";

    readonly string _file = CreateEmpty(dir.File("pad-commands.txt"));
    LumenApp? _app;
    int _sent;

    static string CreateEmpty(string path)
    {
        File.WriteAllText(path, "");
        return path;
    }

    /// <summary>The environment that gives the game the pad.</summary>
    public IReadOnlyDictionary<string, string?> Environment => new Dictionary<string, string?> { [Variable] = _file };

    /// <summary>Waits until the game reads the commands (its gamepads are up, after its first frame).</summary>
    public void Attach(LumenApp app)
    {
        _app = app;
        if (!LumenApp.WaitUntil(() => app.Stdout.Contains("virtual-pad ready", StringComparison.Ordinal), LumenApp.DefaultWait))
            throw new TimeoutException($"The game did not take the virtual pad.\n{app.Stdout}\n{app.Stderr}");
    }

    /// <summary>Appends the commands and waits until the game has applied every one (SDL has queued their events).</summary>
    public void Send(params string[] commands)
    {
        var app = _app ?? throw new InvalidOperationException("Attach the pad to the game first.");
        foreach (string c in commands) File.AppendAllText(_file, c + "\n");
        _sent += commands.Length;
        string done = "virtual-pad done " + _sent.ToString(CultureInfo.InvariantCulture);
        if (!LumenApp.WaitUntil(() => app.Stdout.Contains(done, StringComparison.Ordinal), LumenApp.DefaultWait))
            throw new TimeoutException($"The game did not apply the pad's commands (no \"{done}\").\n{app.Stdout}\n{app.Stderr}");
        if (app.Stdout.Contains("virtual-pad unknown", StringComparison.Ordinal) || app.Stdout.Contains("virtual-pad failed", StringComparison.Ordinal))
            throw new InvalidOperationException($"The virtual pad refused a command:\n{app.Stdout}");
    }

    /// <summary>Taps the buttons one after another.</summary>
    public void Tap(params string[] buttons) => Send([.. buttons.Select(b => "tap " + b)]);

    /// <summary>How many times the pad's motors were started (SDL stops them at the rumble's end with a rumble of 0 0).</summary>
    public int Rumbles => _app == null ? 0
        : _app.Stdout.Split('\n').Count(l => l.StartsWith("virtual-pad rumble", StringComparison.Ordinal) && !l.TrimEnd().EndsWith(" 0 0", StringComparison.Ordinal));
}

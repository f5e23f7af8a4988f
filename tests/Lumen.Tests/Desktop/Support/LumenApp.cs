using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Lumen.Render;
using Lumen.Game.Platform;
using Lumen.Tests.Support;

namespace Lumen.Tests.Desktop.Support;

/// <summary>
/// The real <c>lumen</c> in a window on the test display, driven like a player drives it: xdotool key presses and
/// mouse clicks with no delay, a close request, signals; and read back through its data folder (analytics lines,
/// prefs.json, F12 screenshots, lumen.log).
/// </summary>
/// <example>
/// <code>
/// using var dir = new TempFolder();
/// using var app = LumenApp.Start(dir.Path);              // more options: LumenApp.Start(dir.Path, "--culture", "de-DE")
/// app.Tap(8);                                             // Space × 8
/// app.ClickObject("tapArea", 7);                          // 7 quick clicks on the centre of the object
/// Assert.True(app.WaitForEvent("Level20"));
/// Assert.Equal(0, app.Terminate());                       // SIGTERM; the exit code
/// Assert.Equal(2, app.PrefInt("lvl"));
/// </code>
/// </example>
public sealed class LumenApp : IDisposable
{
    public static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);
    public static readonly TimeSpan DefaultWait = TimeSpan.FromSeconds(10);

    readonly Process _process;
    readonly StringBuilder _stdout = new(), _stderr = new();
    readonly Dictionary<string, string?> _env;

    LumenApp(Process process, string display, string dataDir, Dictionary<string, string?> env, Desk desk, XInputLog input)
    {
        _process = process;
        Display = display;
        DataDir = dataDir;
        _env = env;
        Desk = desk;
        XInput = input;
    }

    public Desk Desk { get; }
    X11.OtherWindow? _otherWindow;

    /// <summary>The presses the X server received while the game ran (from the moment its window was shown).</summary>
    public XInputLog XInput { get; }

    /// <summary>The X key code of the Space key on the test display.</summary>
    public int SpaceKeycode => X11.Keycode(Display, "space");

    public string Display { get; }
    public string DataDir { get; }
    public int Pid => _process.Id;
    /// <summary>The X window id of the game's window.</summary>
    public ulong Window { get; private set; }
    public int WindowWidth { get; private set; }
    public int WindowHeight { get; private set; }

    public string Stdout { get { lock (_stdout) return _stdout.ToString(); } }
    public string Stderr { get { lock (_stderr) return _stderr.ToString(); } }
    public bool HasExited => _process.HasExited;

    public string AnalyticsPath => Path.Combine(DataDir, "analytics.jsonl");
    public string PrefsPath => Path.Combine(DataDir, "prefs.json");
    public string LogPath => Path.Combine(DataDir, "lumen.log");

    /// <summary>
    /// Starts <c>lumen --data-dir DIR [args]</c> on the test display (skipping the test when there is none) and
    /// waits until its window is shown and has the keyboard.
    /// </summary>
    public static LumenApp Start(string dataDir, params string[] args) => Start(dataDir, new Dictionary<string, string?>(), args);

    /// <summary>As <see cref="Start(string, string[])"/>, with environment variables of the test's own.</summary>
    public static LumenApp Start(string dataDir, IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        Start(WindowEnvironment.DefaultDesk, dataDir, environment, args);

    /// <summary>As <see cref="Start(string, string[])"/>, on the display of the given desk.</summary>
    public static LumenApp Start(Desk desk, string dataDir, params string[] args) => Start(desk, dataDir, new Dictionary<string, string?>(), args);

    /// <summary>As <see cref="Start(string, string[])"/>, on the display of the given desk, with environment variables of the test's own.</summary>
    public static LumenApp Start(Desk desk, string dataDir, IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        string display = WindowEnvironment.Require(desk);
        var (file, prefix) = LumenBinary.Command;
        // Started through env with the hang-up and Ctrl+C signals back at their defaults: a test runner started in
        // the background (nohup ... &) ignores SIGHUP and SIGINT, and the game would inherit that and never hear them.
        bool viaEnv = Tool.Exists("env");
        var psi = new ProcessStartInfo(viaEnv ? "env" : file)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        string[] launch = viaEnv ? ["--default-signal=HUP,INT", file] : [];
        foreach (string a in launch.Concat(prefix).Concat(["--data-dir", dataDir]).Concat(args)) psi.ArgumentList.Add(a);
        var env = new Dictionary<string, string?>
        {
            ["DISPLAY"] = display,
            ["SDL_VIDEO_DRIVER"] = "x11",
            ["WAYLAND_DISPLAY"] = null,
            ["LUMEN_DATA_DIR"] = null,
            // Tests make no noise on the developer's speakers; the sound tests ask for SDL's disk driver instead.
            ["SDL_AUDIO_DRIVER"] = "dummy",
        };
        foreach (var (k, v) in environment) env[k] = v;
        foreach (var (k, v) in env)
        {
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        var input = XInputLog.Start(env);
        Process process;
        try
        {
            process = Process.Start(psi) ?? throw new InvalidOperationException("lumen did not start.");
        }
        catch
        {
            input.Dispose();
            throw;
        }
        var app = new LumenApp(process, display, dataDir, env, desk, input);
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (app._stdout) app._stdout.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (app._stderr) app._stderr.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            app.AwaitWindow();
        }
        catch
        {
            app.Dispose();
            throw;
        }
        return app;
    }

    void AwaitWindow()
    {
        var deadline = DateTime.UtcNow + StartTimeout;
        while (DateTime.UtcNow < deadline)
        {
            if (_process.HasExited)
                throw new InvalidOperationException($"lumen exited with {_process.ExitCode} before its window appeared.\n{Stderr}");
            var found = Xdo("search", "--onlyvisible", "--pid", Pid.ToString(CultureInfo.InvariantCulture));
            string? id = found.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            if (found.ExitCode == 0 && id != null)
            {
                Window = ulong.Parse(id, CultureInfo.InvariantCulture);
                ReadGeometry();
                // Give it the keyboard and put the pointer over it, as a player's first look does. The focus is
                // asked for again until the server has given it: keys sent before then would go elsewhere.
                Xdo("mousemove", "--window", id, (WindowWidth / 2).ToString(CultureInfo.InvariantCulture),
                    (WindowHeight / 2).ToString(CultureInfo.InvariantCulture));
                if (!WaitUntil(() =>
                    {
                        if (Xdo("getwindowfocus").Stdout.Trim() == id) return true;
                        Xdo("windowfocus", id);
                        return Xdo("getwindowfocus").Stdout.Trim() == id;
                    }, StartTimeout))
                    throw new TimeoutException($"The lumen window did not get the keyboard focus within {StartTimeout.TotalSeconds} s.\n{Stderr}");
                // The record of what X receives must be running before the test sends anything: it has seen the
                // pointer move in the screen's far corner, where no window is.
                int nudge = 0;
                if (!XInput.AwaitLive(() => Xdo("mousemove", "--sync", (1278 + (++nudge % 2)).ToString(CultureInfo.InvariantCulture), "1023"), TimeSpan.FromSeconds(10)))
                    throw new InvalidOperationException("xinput test-xi2 recorded no pointer motion: what X receives cannot be checked.");
                Xdo("mousemove", "--window", id, (WindowWidth / 2).ToString(CultureInfo.InvariantCulture),
                    (WindowHeight / 2).ToString(CultureInfo.InvariantCulture));
                return;
            }
            Thread.Sleep(50);
        }
        throw new TimeoutException($"The lumen window did not appear within {StartTimeout.TotalSeconds} s.\n{Stderr}");
    }

    void ReadGeometry()
    {
        // "Geometry: 432x768" among the lines of getwindowgeometry.
        var r = Xdo("getwindowgeometry", WindowArg);
        foreach (string line in r.Stdout.Split('\n'))
        {
            string t = line.Trim();
            if (!t.StartsWith("Geometry:", StringComparison.Ordinal)) continue;
            var wh = t["Geometry:".Length..].Trim().Split('x');
            WindowWidth = int.Parse(wh[0], CultureInfo.InvariantCulture);
            WindowHeight = int.Parse(wh[1], CultureInfo.InvariantCulture);
        }
        if (WindowWidth == 0) throw new InvalidOperationException($"No window geometry in: {r}");
    }

    string WindowArg => Window.ToString(CultureInfo.InvariantCulture);

    Tool.Result Xdo(params string[] args)
    {
        var r = Tool.Run("xdotool", args, TimeSpan.FromSeconds(20), _env);
        return r;
    }

    /// <summary>Runs an X tool (xprop, xwininfo) on the app's display.</summary>
    public Tool.Result OnDisplay(string tool, params string[] args) => Tool.Run(tool, args, TimeSpan.FromSeconds(20), _env);

    void XdoChecked(params string[] args)
    {
        var r = Xdo(args);
        if (r.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {r}");
    }

    // ---- input ----

    /// <summary>Presses keys (X keysym names such as "space", "Escape", "F12", "ctrl+v"), one after another with no delay.</summary>
    public void Keys(params string[] keysyms) => XdoChecked(["key", "--clearmodifiers", "--delay", "0", .. keysyms]);

    /// <summary>Holds a key down for a while, long enough for the X server's auto-repeat to start, then lets it go.</summary>
    public void HoldKey(string keysym, TimeSpan howLong)
    {
        XdoChecked("keydown", keysym);
        Thread.Sleep(howLong);
        XdoChecked("keyup", keysym);
    }

    /// <summary>Runs xdotool with these arguments (chained commands go in one call, so X gets them in one go).</summary>
    public void Xdotool(params string[] args) => XdoChecked(args);

    /// <summary>Taps the bulb with the Space key, <paramref name="count"/> times with no delay.</summary>
    public void Tap(int count = 1) => Keys(Enumerable.Repeat("space", count).ToArray());

    /// <summary>Types text as key presses with no delay.</summary>
    public void Type(string text) => XdoChecked("type", "--delay", "0", text);

    /// <summary>Quick left clicks (press and release, no delay) at a point of the 540 × 960 canvas.</summary>
    public void Click(float canvasX, float canvasY, int count = 1)
    {
        var (px, py) = ToWindowPixels(canvasX, canvasY);
        XdoChecked("mousemove", "--window", WindowArg, px.ToString(CultureInfo.InvariantCulture), py.ToString(CultureInfo.InvariantCulture));
        // No --window on click: that would send synthetic events, which SDL ignores.
        XdoChecked("click", "--repeat", count.ToString(CultureInfo.InvariantCulture), "--delay", "0", "1");
    }

    /// <summary>Moves the pointer to a point of the 540 × 960 canvas, as the player's mouse does (no click).</summary>
    public void MovePointer(float canvasX, float canvasY)
    {
        var (px, py) = ToWindowPixels(canvasX, canvasY);
        XdoChecked("mousemove", "--window", WindowArg, px.ToString(CultureInfo.InvariantCulture), py.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Quick clicks on the centre of a named object of the main screen ("tapArea", "upgrade1", ...).</summary>
    public void ClickObject(string name, int count = 1)
    {
        var r = Layout(name);
        Click(r.CenterX, r.CenterY, count);
    }

    /// <summary>Where a canvas point is in the window, by the same letterbox the game draws with.</summary>
    public (int X, int Y) ToWindowPixels(float canvasX, float canvasY)
    {
        var (x, y) = CanvasTransform.For(WindowWidth, WindowHeight).ToPixels(canvasX, canvasY);
        return ((int)MathF.Round(x), (int)MathF.Round(y));
    }

    /// <summary>The drawn rectangle of a named object of a freshly built main screen, in canvas units.</summary>
    public static RectF Layout(string name)
    {
        var fixture = new GameFixture(start: false);
        var o = fixture.Host.Root.Find(name) ?? throw new ArgumentException($"The main screen has no object named {name}.");
        return o.DrawnRect;
    }

    /// <summary>Takes the keyboard focus from the window, as switching to another program does.</summary>
    public void LoseFocus()
    {
        // The pointer leaves too: with no window manager the focus would otherwise follow it back.
        Xdo("mousemove", "0", "0");
        if (Desk == Desk.Bare)
        {
            X11.ClearFocus(Display);
            return;
        }
        // Clicks the window manager still holds back would come after the focus change.
        if (!X11.AwaitPointerFree(Display, DefaultWait)) throw new TimeoutException("The pointer stayed grabbed: the window manager kept a click.");
        _otherWindow ??= new X11.OtherWindow(Display);
        _otherWindow.TakeFocus();
    }

    /// <summary>Gives the window the keyboard focus again.</summary>
    public void Refocus()
    {
        Xdo("windowfocus", WindowArg);
        Xdo("mousemove", "--window", WindowArg, (WindowWidth / 2).ToString(CultureInfo.InvariantCulture),
            (WindowHeight / 2).ToString(CultureInfo.InvariantCulture));
    }

    // ---- results ----

    /// <summary>The event names in analytics.jsonl so far.</summary>
    public IReadOnlyList<string> AnalyticsEvents()
    {
        var names = new List<string>();
        foreach (string line in ReadShared(AnalyticsPath).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            try
            {
                using var doc = JsonDocument.Parse(line);
                if (doc.RootElement.TryGetProperty("event", out var e) && e.GetString() is { } n) names.Add(n);
            }
            catch (JsonException) { } // a line being written right now
        }
        return names;
    }

    /// <summary>Waits until analytics.jsonl has an event of this name.</summary>
    public bool WaitForEvent(string name, TimeSpan? timeout = null) =>
        WaitUntil(() => AnalyticsEvents().Contains(name), timeout ?? DefaultWait);

    /// <summary>The entries of prefs.json, by key; empty when there is no file.</summary>
    public Dictionary<string, JsonElement> ReadPrefs() => ReadPrefsFile(PrefsPath);

    public static Dictionary<string, JsonElement> ReadPrefsFile(string path)
    {
        var result = new Dictionary<string, JsonElement>();
        // During a save prefs.json is briefly under its backup's name: read then as not there yet.
        string text = ReadShared(path);
        if (text.Length == 0) return result;
        using var doc = JsonDocument.Parse(text);
        foreach (var e in doc.RootElement.GetProperty("entries").EnumerateArray())
            result[e.GetProperty("key").GetString()!] = e.GetProperty("value").Clone();
        return result;
    }

    public int? PrefInt(string key) => ReadPrefs().TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetInt32() : null;
    public string? PrefText(string key) => ReadPrefs().TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    public string ReadLog() => ReadShared(LogPath);

    /// <summary>Presses F12 and waits for the screenshot the game saves into its data folder; returns its path.</summary>
    public string Screenshot(TimeSpan? timeout = null)
    {
        var before = Screenshots().ToHashSet();
        Keys("F12");
        string? found = null;
        WaitUntil(() => (found = Screenshots().FirstOrDefault(p => !before.Contains(p) && IsComplete(p))) != null, timeout ?? DefaultWait);
        if (found != null) return found;
        // What tells a key lost on its way from one the game did not act on.
        string focus = Xdo("getwindowfocus").Stdout.Trim();
        throw new TimeoutException($"No screenshot appeared in {DataDir}: F12 reached the X server {XInput.KeyPresses(X11.Keycode(Display, "F12"))} times; "
            + $"the keyboard focus is on window {focus} (the game's is {Window}){(HasExited ? "; the game has exited" : "")}.\n{Stderr}");
    }

    IEnumerable<string> Screenshots() => Directory.EnumerateFiles(DataDir, "screenshot-*.png");

    // The log line comes after the file is written.
    bool IsComplete(string path) => ReadLog().Contains(path, StringComparison.Ordinal);

    /// <summary>Captures what the X server shows of the window (ImageMagick's import); returns the path.</summary>
    public string CaptureWindow(string path)
    {
        var r = Tool.Run("import", ["-window", WindowArg, path], TimeSpan.FromSeconds(20), _env);
        if (r.ExitCode != 0) throw new InvalidOperationException($"import failed: {r}");
        return path;
    }

    // ---- quitting ----

    /// <summary>Sends SIGTERM and waits for the exit; returns the exit code.</summary>
    public int Terminate(TimeSpan? timeout = null) => Signal(15, timeout);

    /// <summary>Sends SIGHUP (the terminal that started the game closed) and waits for the exit; returns the exit code.</summary>
    public int HangUp(TimeSpan? timeout = null) => Signal(1, timeout);

    /// <summary>Sends a signal by its number and waits for the exit; returns the exit code.</summary>
    public int Send(int signal, TimeSpan? timeout = null) => Signal(signal, timeout);

    /// <summary>Sends SIGINT (Ctrl+C in the terminal) and waits for the exit; returns the exit code.</summary>
    public int Interrupt(TimeSpan? timeout = null) => Signal(2, timeout);

    /// <summary>Whether the process ignores the signal, from the SigIgn mask in /proc/PID/status.</summary>
    static bool SignalIgnored(int pid, int signal)
    {
        string status = Path.Combine("/proc", pid.ToString(CultureInfo.InvariantCulture), "status");
        if (!File.Exists(status)) return false;
        string? line = File.ReadLines(status).FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line != null
            && ulong.TryParse(line["SigIgn:".Length..].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong mask)
            && (mask & (1UL << (signal - 1))) != 0;
    }

    /// <summary>Asks the window to close, as a window manager's close button does; returns the exit code.</summary>
    public int CloseWindow(TimeSpan? timeout = null)
    {
        X11.RequestClose(Display, Window);
        return WaitForExit(timeout);
    }

    public int WaitForExit(TimeSpan? timeout = null)
    {
        if (!_process.WaitForExit(timeout ?? DefaultWait))
            throw new TimeoutException($"lumen did not exit within {(timeout ?? DefaultWait).TotalSeconds} s.\n{Stderr}");
        _process.WaitForExit();
        return _process.ExitCode;
    }

    int Signal(int signal, TimeSpan? timeout)
    {
        if (SignalIgnored(Pid, signal))
            throw new InvalidOperationException(
                $"lumen (pid {Pid}) was started with signal {signal} ignored, as programs started in the background (nohup ... &) inherit it, so it cannot reach the game; it must be started with the default disposition (env --default-signal).");
        if (kill(Pid, signal) != 0) throw new InvalidOperationException($"kill({Pid}, {signal}) failed: {Marshal.GetLastPInvokeError()}");
        return WaitForExit(timeout);
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);

    public static bool WaitUntil(Func<bool> condition, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (true)
        {
            if (condition()) return true;
            if (DateTime.UtcNow >= deadline) return false;
            Thread.Sleep(25);
        }
    }

    static string ReadShared(string path)
    {
        if (!File.Exists(path)) return "";
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    public void Dispose()
    {
        XInput.Dispose();
        _otherWindow?.Dispose();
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

using System.Diagnostics;

namespace Lumen.Tests.Desktop.Support;

/// <summary>How the test display is run: a bare X server, or one with a window manager as players have.</summary>
public enum Desk
{
    /// <summary>Xvfb alone: no window manager, focus follows the pointer and the tests' own requests.</summary>
    Bare,
    /// <summary>Xvfb with openbox managing the windows (decorations, click to focus, its own button grabs).</summary>
    Openbox,
}

/// <summary>
/// The X displays that the window tests drive: an Xvfb of the tests' own for each <see cref="Desk"/> (started once
/// per test run on a free display number, stopped when the run ends), else the session's DISPLAY. When no display
/// can be had, or xdotool is missing, a window test is skipped with the reason; with <c>LUMEN_REQUIRE_E2E=1</c>
/// (CI) it fails instead. <c>LUMEN_E2E_WM=openbox</c> runs every window test that does not name its desk under
/// openbox.
/// </summary>
public static class WindowEnvironment
{
    public const string RequireVariable = "LUMEN_REQUIRE_E2E";
    /// <summary>Set to use an existing display rather than a private Xvfb.</summary>
    public const string DisplayVariable = "LUMEN_E2E_DISPLAY";
    /// <summary>"openbox" to run the window tests under openbox by default.</summary>
    public const string WindowManagerVariable = "LUMEN_E2E_WM";

    static readonly Dictionary<Desk, Lazy<(string? Display, string? Problem)>> Shared = new()
    {
        [Desk.Bare] = new(() => Open(Desk.Bare), LazyThreadSafetyMode.ExecutionAndPublication),
        [Desk.Openbox] = new(() => Open(Desk.Openbox), LazyThreadSafetyMode.ExecutionAndPublication),
    };
    static readonly List<Process> Started = [];

    public static bool Required => Environment.GetEnvironmentVariable(RequireVariable) == "1";

    /// <summary>The desk of a window test that does not name one.</summary>
    public static Desk DefaultDesk =>
        Environment.GetEnvironmentVariable(WindowManagerVariable) == "openbox" ? Desk.Openbox : Desk.Bare;

    /// <summary>
    /// The display to use, once xdotool and the other named tools are there; otherwise the test is skipped (or,
    /// when required, fails) with the reason.
    /// </summary>
    public static string Require(params string[] moreTools) => Require(DefaultDesk, moreTools);

    public static string Require(Desk desk, params string[] moreTools)
    {
        string[] deskTools = desk == Desk.Openbox ? ["openbox", "xprop"] : [];
        var missing = new[] { "xdotool", "xinput" }.Concat(deskTools).Concat(moreTools).Where(t => !Tool.Exists(t)).ToList();
        if (missing.Count > 0) Unavailable($"{string.Join(" and ", missing)} {(missing.Count == 1 ? "is" : "are")} not installed");
        var (display, problem) = Shared[desk].Value;
        if (display == null) Unavailable(problem!);
        return display!;
    }

    static void Unavailable(string reason)
    {
        if (Required) Assert.Fail($"Window test cannot run: {reason} ({RequireVariable}=1).");
        Assert.Skip($"Window test skipped: {reason}.");
    }

    /// <summary>
    /// For a test that needs something of the machine (root, a tool, a file system's feature): skipped with the
    /// reason, or failed when <c>LUMEN_REQUIRE_E2E=1</c> asks that everything runs.
    /// </summary>
    public static void CannotRunHere(string reason)
    {
        if (Required) Assert.Fail($"{reason} ({RequireVariable}=1).");
        Assert.Skip(reason);
    }

    static (string?, string?) Open(Desk desk)
    {
        if (Environment.GetEnvironmentVariable(DisplayVariable) is { Length: > 0 } given) return (given, null);
        if (Tool.Exists("Xvfb"))
        {
            string? problem = null;
            for (int attempt = 0; attempt < 5; attempt++)
            {
                if (!TryStartXvfb(out string display, out problem)) continue;
                if (desk == Desk.Bare) return (display, null);
                return StartOpenbox(display, out problem) ? (display, null) : (null, problem);
            }
            return (null, problem);
        }
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } existing) return (existing, null);
        return (null, "there is no DISPLAY and Xvfb is not installed");
    }

    static bool TryStartXvfb(out string display, out string? problem)
    {
        int n = FreeDisplayNumber();
        display = $":{n}";
        problem = null;
        var psi = new ProcessStartInfo("Xvfb")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (string a in new[] { display, "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
        var xvfb = Process.Start(psi);
        if (xvfb == null)
        {
            problem = "Xvfb did not start";
            return false;
        }
        xvfb.BeginErrorReadLine();
        xvfb.BeginOutputReadLine();
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display };
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        while (DateTime.UtcNow < deadline)
        {
            if (xvfb.HasExited)
            {
                problem = $"Xvfb on {display} exited with {xvfb.ExitCode}";
                return false;
            }
            if (File.Exists($"/tmp/.X11-unix/X{n}")
                && Tool.Run("xdotool", ["getdisplaygeometry"], TimeSpan.FromSeconds(5), env).ExitCode == 0)
            {
                Keep(xvfb);
                return true;
            }
            Thread.Sleep(50);
        }
        try { xvfb.Kill(); } catch (InvalidOperationException) { }
        problem = $"Xvfb on {display} did not come up within 15 s";
        return false;
    }

    /// <summary>A display number with neither a socket nor a lock file, away from the usual :0 and :99.</summary>
    static int FreeDisplayNumber()
    {
        int start = 120 + Environment.ProcessId % 300;
        for (int i = 0; i < 600; i++)
        {
            int n = 120 + (start - 120 + i) % 600;
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}")) return n;
        }
        return start;
    }

    /// <summary>Starts openbox on the display and waits until it manages it (it names itself on the root window).</summary>
    static bool StartOpenbox(string display, out string? problem)
    {
        problem = null;
        var psi = new ProcessStartInfo("openbox")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        psi.ArgumentList.Add("--sm-disable");
        psi.Environment["DISPLAY"] = display;
        var openbox = Process.Start(psi);
        if (openbox == null)
        {
            problem = "openbox did not start";
            return false;
        }
        openbox.BeginErrorReadLine();
        openbox.BeginOutputReadLine();
        Keep(openbox);
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display };
        bool up = LumenApp.WaitUntil(
            () => openbox.HasExited || Tool.Run("xprop", ["-root", "_NET_SUPPORTING_WM_CHECK"], TimeSpan.FromSeconds(5), env).Stdout.Contains("window id", StringComparison.Ordinal),
            TimeSpan.FromSeconds(15));
        if (up && !openbox.HasExited) return true;
        problem = openbox.HasExited ? $"openbox on {display} exited with {openbox.ExitCode}" : $"openbox on {display} did not come up within 15 s";
        return false;
    }

    static void Keep(Process p)
    {
        lock (Started)
        {
            if (Started.Count == 0) AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
            Started.Add(p);
        }
    }

    static void Stop()
    {
        lock (Started)
        {
            // The window manager first, then the servers.
            foreach (var p in Enumerable.Reverse(Started))
            {
                try
                {
                    if (!p.HasExited) p.Kill();
                }
                catch (InvalidOperationException) { }
            }
        }
    }
}

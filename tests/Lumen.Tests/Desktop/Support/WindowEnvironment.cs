using System.Diagnostics;

namespace Lumen.Tests.Desktop.Support;

/// <summary>
/// The X display that the window tests drive: an Xvfb of the tests' own (started once per test run on a free
/// display number, stopped when the run ends), else the session's DISPLAY. When no display can be had, or xdotool
/// is missing, a window test is skipped with the reason; with <c>LUMEN_REQUIRE_E2E=1</c> (CI) it fails instead.
/// </summary>
public static class WindowEnvironment
{
    public const string RequireVariable = "LUMEN_REQUIRE_E2E";
    /// <summary>Set to use an existing display rather than a private Xvfb.</summary>
    public const string DisplayVariable = "LUMEN_E2E_DISPLAY";

    static readonly Lazy<(string? Display, string? Problem)> Shared = new(Open, LazyThreadSafetyMode.ExecutionAndPublication);
    static Process? _xvfb;

    public static bool Required => Environment.GetEnvironmentVariable(RequireVariable) == "1";

    /// <summary>
    /// The display to use, once xdotool and the other named tools are there; otherwise the test is skipped (or,
    /// when required, fails) with the reason.
    /// </summary>
    public static string Require(params string[] moreTools)
    {
        var missing = new[] { "xdotool" }.Concat(moreTools).Where(t => !Tool.Exists(t)).ToList();
        if (missing.Count > 0) Unavailable($"{string.Join(" and ", missing)} {(missing.Count == 1 ? "is" : "are")} not installed");
        var (display, problem) = Shared.Value;
        if (display == null) Unavailable(problem!);
        return display!;
    }

    static void Unavailable(string reason)
    {
        if (Required) Assert.Fail($"Window test cannot run: {reason} ({RequireVariable}=1).");
        Assert.Skip($"Window test skipped: {reason}.");
    }

    static (string?, string?) Open()
    {
        if (Environment.GetEnvironmentVariable(DisplayVariable) is { Length: > 0 } given) return (given, null);
        if (Tool.Exists("Xvfb"))
        {
            string? problem = null;
            for (int attempt = 0; attempt < 5; attempt++)
            {
                if (TryStartXvfb(out string display, out problem)) return (display, null);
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
                _xvfb = xvfb;
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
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

    static void Stop()
    {
        try
        {
            if (_xvfb is { HasExited: false } x) x.Kill();
        }
        catch (InvalidOperationException) { }
    }
}

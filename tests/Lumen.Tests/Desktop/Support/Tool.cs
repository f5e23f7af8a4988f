/*
 * Starts a program without a shell, feeds it no input, and returns its exit code and both output
 * streams once it ends or its time is up. Run reads the two streams on background callbacks while
 * it waits, then drains them before building the Result. A non-zero exit or a timeout comes back
 * as data, not as an exception, so callers check ExitCode themselves. Find searches PATH
 * separately; Run does not call it.
 */
using System.Diagnostics;
using System.Text;

namespace Lumen.Tests.Desktop.Support;

/// <summary>Runs a command-line tool with a time limit and collects what it printed.</summary>
public static class Tool
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr, bool TimedOut)
    {
        public override string ToString() => $"exit {ExitCode}{(TimedOut ? " (timed out)" : "")}\nstdout: {Stdout}\nstderr: {Stderr}";
    }

    /// <summary>Whether a program of this name is on the PATH.</summary>
    public static bool Exists(string name) => Find(name) != null;

    /// <summary>
    /// A name containing a slash is tested as a path and skips the PATH search; otherwise the first
    /// directory holding the file wins, and null means none does.
    /// </summary>
    public static string? Find(string name)
    {
        if (name.Contains('/')) return File.Exists(name) ? name : null;
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            string path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    public static Result Run(string file, IEnumerable<string> args, TimeSpan? timeout = null,
        IReadOnlyDictionary<string, string?>? env = null, string? workingDirectory = null)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? Environment.CurrentDirectory,
        };
        foreach (string a in args) psi.ArgumentList.Add(a);
        if (env != null)
            foreach (var (k, v) in env)
            {
                // A null value removes a variable the child would inherit, as LumenBinary does
                // with LUMEN_DATA_DIR.
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"{file} did not start.");
        // A tool that reads its input sees end of file at once instead of waiting until the
        // timeout.
        p.StandardInput.Close();
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        // Both pipes must be read during the wait, or a child that fills one would block.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        bool done = p.WaitForExit(timeout ?? TimeSpan.FromSeconds(60));
        if (!done)
        {
            // The process may exit between the timeout and the kill.
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.WaitForExit();
        }
        p.WaitForExit(); // drains the output readers
        // A timed-out run reports -1, whatever code the killed process left.
        lock (stdout) lock (stderr)
            return new Result(done ? p.ExitCode : -1, stdout.ToString(), stderr.ToString(), !done);
    }

    public static Result Run(string file, params string[] args) => Run(file, (IEnumerable<string>)args);
}

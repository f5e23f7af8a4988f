using System.Diagnostics;

namespace Lumen.Tests.Store;

/// <summary>Starts the helper program that the test project carries beside itself (see Lumen.StoreChild).</summary>
static class ChildProcess
{
    public static Process Start(string mode, string folder, params string[] more)
    {
        string dir = AppContext.BaseDirectory;
        string apphost = Path.Combine(dir, OperatingSystem.IsWindows() ? "Lumen.StoreChild.exe" : "Lumen.StoreChild");
        string dll = Path.Combine(dir, "Lumen.StoreChild.dll");
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (File.Exists(apphost)) psi.FileName = apphost;
        else
        {
            if (!File.Exists(dll)) throw new FileNotFoundException("The store helper program was not built beside the tests.", dll);
            psi.FileName = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
            psi.ArgumentList.Add(dll);
        }
        psi.ArgumentList.Add(mode);
        psi.ArgumentList.Add(folder);
        foreach (string a in more) psi.ArgumentList.Add(a);
        return Process.Start(psi) ?? throw new InvalidOperationException("The store helper program did not start.");
    }

    /// <summary>The next line the child prints, or null when it prints none within the time allowed.</summary>
    public static string? ReadLine(Process child, int seconds = 20)
    {
        var line = child.StandardOutput.ReadLineAsync();
        return line.Wait(TimeSpan.FromSeconds(seconds)) ? line.Result : null;
    }

    /// <summary>Kills the child when the test leaves, also when it fails half-way: no helper outlives its test.</summary>
    public static IDisposable KillOnExit(Process child) => new Killer(child);

    sealed class Killer(Process child) : IDisposable
    {
        public void Dispose()
        {
            try
            {
                if (!child.HasExited) child.Kill();
                child.WaitForExit(5000);
            }
            catch (InvalidOperationException) { }
        }
    }
}

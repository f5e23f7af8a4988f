namespace Lumen.Tests.Desktop.Support;

/// <summary>
/// The <c>lumen</c> program built beside the tests (the test project references Lumen.Desktop, so its output is
/// copied here): the apphost when there is one, else <c>dotnet lumen.dll</c>. <c>LUMEN_BINARY</c> names another
/// one instead, such as the game installed from its package.
/// </summary>
public static class LumenBinary
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "lumen.dll");

    /// <summary>The program to start and the arguments that come before lumen's own.</summary>
    public static (string File, string[] Prefix) Command
    {
        get
        {
            if (Environment.GetEnvironmentVariable("LUMEN_BINARY") is { Length: > 0 } installed) return (installed, []);
            string apphost = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "lumen.exe" : "lumen");
            if (File.Exists(apphost)) return (apphost, []);
            if (!File.Exists(Dll)) throw new FileNotFoundException("lumen.dll is not in the test output; build the solution first.", Dll);
            string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
            return (dotnet, [Dll]);
        }
    }

    /// <summary>Runs lumen to the end (headless commands) and returns what it printed.</summary>
    public static Tool.Result Run(IEnumerable<string> args, TimeSpan? timeout = null, IReadOnlyDictionary<string, string?>? env = null)
    {
        var (file, prefix) = Command;
        var environment = new Dictionary<string, string?> { ["LUMEN_DATA_DIR"] = null };
        if (env != null) foreach (var (k, v) in env) environment[k] = v;
        return Tool.Run(file, prefix.Concat(args), timeout ?? TimeSpan.FromSeconds(60), environment);
    }

    public static Tool.Result Run(params string[] args) => Run((IEnumerable<string>)args);
}

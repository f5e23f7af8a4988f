namespace Lumen.Game.Services;

/// <summary>The per-user folder that holds the preferences, the log, the analytics lines and the instance lock.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "LUMEN_DATA_DIR";
    public const string LogFileName = "lumen.log";
    public const string AnalyticsFileName = "analytics.jsonl";

    /// <summary>
    /// The folder to use, without creating it: <paramref name="cliDir"/> (<c>--data-dir</c>), else <c>LUMEN_DATA_DIR</c>,
    /// else <c>$XDG_DATA_HOME/lumen</c>, else <c>~/.local/share/lumen</c> (on Windows the local application data folder).
    /// </summary>
    /// <param name="environment">Reads an environment variable; the process environment when null (tests pass their own).</param>
    public static string Locate(string? cliDir, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrEmpty(cliDir)) return Path.GetFullPath(cliDir);
        string? fromEnv = environment(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnv)) return Path.GetFullPath(fromEnv);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Lumen");
        // The XDG base directory rules: an empty or relative XDG_DATA_HOME is ignored.
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "lumen");
        string? home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "lumen");
    }

    /// <summary>Locates the folder and creates it; false with a message for the player when it cannot be created.</summary>
    public static bool TryResolve(string? cliDir, out string path, out string message, Func<string, string?>? environment = null)
    {
        message = "";
        try
        {
            path = Locate(cliDir, environment);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            path = cliDir ?? "";
            message = $"The data folder {path} is not a usable path: {e.Message}";
            return false;
        }
        if (File.Exists(path))
        {
            message = $"The data folder {path} is a file, not a folder.";
            return false;
        }
        try
        {
            Directory.CreateDirectory(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            message = $"The data folder {path} could not be created: {e.Message}";
            return false;
        }
    }

    /// <summary>
    /// Locates a folder that is to be read only, without creating it; false with a message for the player when the
    /// path is not usable, is missing or is a file.
    /// </summary>
    public static bool TryLocateExisting(string cliDir, out string path, out string message)
    {
        message = "";
        try
        {
            path = Locate(cliDir);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            path = cliDir;
            message = $"The data folder {path} is not a usable path: {e.Message}";
            return false;
        }
        if (Directory.Exists(path)) return true;
        message = File.Exists(path) ? $"The data folder {path} is a file, not a folder." : $"The data folder {path} does not exist.";
        return false;
    }

    /// <summary>
    /// Whether files can be made in the folder (a read-only folder or file system cannot save progress): a probe
    /// file is created and removed. False with a message for the player.
    /// </summary>
    public static bool TryCheckWritable(string path, out string message)
    {
        message = "";
        string probe = Path.Combine(path, $".lumen-write-check-{Environment.ProcessId}");
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            message = $"The data folder {path} cannot be written to ({e.Message}), so progress could not be saved.";
            return false;
        }
    }

    /// <summary>Locates the folder and creates it; throws <see cref="IOException"/> with a clear message when it cannot.</summary>
    public static string Resolve(string? cliDir) =>
        TryResolve(cliDir, out string path, out string message) ? path : throw new IOException(message);
}

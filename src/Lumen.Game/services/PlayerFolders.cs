namespace Lumen.Game.Services;

/// <summary>
/// Where the game keeps each kind of file. On a Linux desktop each goes where the XDG rules put it: the progress,
/// the statistics and the analytics lines in the data folder (<c>$XDG_DATA_HOME/lumen</c>), <c>settings.json</c> in
/// <c>$XDG_CONFIG_HOME/lumen</c>, <c>lumen.log</c> in <c>$XDG_STATE_HOME/lumen</c>, screenshots in the Pictures
/// folder. A folder the player named (<c>--data-dir</c>, <c>LUMEN_DATA_DIR</c>), and Windows, keep everything in one.
/// </summary>
public sealed record PlayerFolders(string Data, string Settings, string Log, string Pictures)
{
    /// <summary>Whether the player named the folder (<c>--data-dir</c> or <c>LUMEN_DATA_DIR</c>) rather than leaving it to the desktop.</summary>
    public static bool Named(string? cliDir, Func<string, string?>? environment = null) =>
        !string.IsNullOrEmpty(cliDir) || !string.IsNullOrEmpty((environment ?? Environment.GetEnvironmentVariable)(DataFolder.EnvironmentVariable));

    /// <summary>Everything in <paramref name="folder"/>.</summary>
    public static PlayerFolders OneFolder(string folder) => new(folder, folder, folder, folder);

    /// <summary>The folders for the data folder <paramref name="data"/> (as <see cref="DataFolder.Locate"/> chose it); nothing is created.</summary>
    /// <param name="environment">Reads an environment variable; the process environment when null (tests pass their own).</param>
    public static PlayerFolders For(string data, bool named, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (named || OperatingSystem.IsWindows()) return OneFolder(data);
        string home = Home(environment);
        string config = XdgBase(environment, "XDG_CONFIG_HOME", home, ".config");
        return new PlayerFolders(
            data,
            Path.Combine(config, "lumen"),
            Path.Combine(XdgBase(environment, "XDG_STATE_HOME", home, Path.Combine(".local", "state")), "lumen"),
            PicturesFolder(environment, home, config) ?? data);
    }

    /// <summary>
    /// Creates the settings' and the log's folders and moves in what an older version kept in the data folder
    /// (<c>settings.json</c> and <c>lumen.log</c>, with their backups and set-aside copies), once: a file already in
    /// the new place is never replaced, and the older one is then left where it is. A folder that cannot be made,
    /// or a settings file or log that cannot be moved, keeps that kind of file in the data folder as before.
    /// </summary>
    /// <param name="notes">What was moved or kept, for the log.</param>
    public PlayerFolders Settle(List<string> notes) =>
        this with { Settings = Settle(Settings, PlayerSettings.FileName, notes), Log = Settle(Log, DataFolder.LogFileName, notes) };

    string Settle(string folder, string fileName, List<string> notes)
    {
        if (SameFolder(folder, Data)) return folder;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            notes.Add($"The folder {folder} could not be created ({e.Message}); {fileName} stays in {Data}.");
            return Data;
        }
        if (!Directory.Exists(Data)) return folder;
        foreach (string old in Directory.EnumerateFiles(Data, fileName + "*").Order(StringComparer.Ordinal))
        {
            string target = Path.Combine(folder, Path.GetFileName(old));
            if (File.Exists(target))
            {
                notes.Add($"{old} is left where it is: {target} is already there.");
                continue;
            }
            try
            {
                File.Move(old, target);
                notes.Add($"Moved {old} to {target}.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                notes.Add($"{old} could not be moved to {folder} ({e.Message}).");
                if (Path.GetFileName(old) == fileName) return Data;
            }
        }
        return folder;
    }

    static bool SameFolder(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(a), Path.TrimEndingDirectorySeparator(b), StringComparison.Ordinal);

    static string Home(Func<string, string?> environment) =>
        environment("HOME") is { Length: > 0 } home ? home : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>An XDG base folder: the variable when it holds a full path (an empty or relative one is ignored), else its default under home.</summary>
    static string XdgBase(Func<string, string?> environment, string variable, string home, string fallback) =>
        environment(variable) is { Length: > 0 } set && Path.IsPathRooted(set) ? set : Path.Combine(home, fallback);

    /// <summary>
    /// The Pictures folder: <c>XDG_PICTURES_DIR</c> when set, else as <c>user-dirs.dirs</c> names it; null when
    /// neither names one, it is the home folder itself (which the file uses to say there is none) or it does not exist.
    /// </summary>
    internal static string? PicturesFolder(Func<string, string?> environment, string home, string config)
    {
        string? named = environment("XDG_PICTURES_DIR") is { Length: > 0 } set ? set : UserDir(Path.Combine(config, "user-dirs.dirs"), "XDG_PICTURES_DIR", home);
        if (named == null || !Path.IsPathRooted(named)) return null;
        named = Path.TrimEndingDirectorySeparator(named);
        if (SameFolder(named, home) || !Directory.Exists(named)) return null;
        return named;
    }

    /// <summary>
    /// One entry of <c>user-dirs.dirs</c>: <c>XDG_PICTURES_DIR="$HOME/Pictures"</c>, the path either relative to
    /// <c>$HOME</c> or absolute, nothing else expanded. Null when the file or the entry is missing or unreadable.
    /// </summary>
    internal static string? UserDir(string file, string key, string home)
    {
        string[] lines;
        try
        {
            if (!File.Exists(file) || new FileInfo(file).Length > 64 * 1024) return null;
            lines = File.ReadAllLines(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        string? found = null;
        foreach (string raw in lines)
        {
            string line = raw.Trim();
            if (!line.StartsWith(key + "=", StringComparison.Ordinal)) continue;
            string value = line[(key.Length + 1)..].Trim();
            if (value.Length < 2 || value[0] != '"' || value[^1] != '"') continue;
            value = value[1..^1].Replace("\\\"", "\"", StringComparison.Ordinal).Replace("\\\\", "\\", StringComparison.Ordinal);
            if (value == "$HOME") found = home;
            else if (value.StartsWith("$HOME/", StringComparison.Ordinal)) found = Path.Combine(home, value["$HOME/".Length..]);
            else if (value.StartsWith('/')) found = value;
        }
        return found;
    }
}

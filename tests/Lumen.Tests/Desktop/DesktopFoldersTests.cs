/*
 * Runs the real game binary twice in a throwaway home folder seeded with settings and a log in the
 * single data folder, then reads what is on disk. Progress must end up in the data folder,
 * settings in the config folder and the log in the state folder. Nothing is checked between the
 * runs beyond their exit codes, so the log has to tell what happened in each run from what
 * happened only once.
 */
using Lumen.Tests.Desktop.Support;

namespace Lumen.Tests.Desktop;

/// <summary>The game started as from the menu (no --data-dir) in a home folder of the test's own.</summary>
[Collection(WindowCollection.Name)]
public sealed class DesktopFoldersTests
{
    [Fact]
    public void A_game_from_the_menu_keeps_its_files_in_the_xdg_folders_and_moves_an_older_versions_once()
    {
        string display = WindowEnvironment.Require();
        using var home = new TempFolder();
        string data = Path.Combine(home.Path, ".local", "share", "lumen");
        string config = Path.Combine(home.Path, ".config", "lumen");
        string state = Path.Combine(home.Path, ".local", "state", "lumen");
        // What an older version left: everything in the data folder.
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"format\": \"lumen-player-settings\", \"version\": 1, \"settings\": {\"sound.volume\": 0.25}}\n");
        File.WriteAllText(Path.Combine(data, "lumen.log"), "2026-12-30T10:00:00+00:00 info: an older game\n");
        // The paths expected above are the XDG defaults under HOME, so they hold only while no XDG
        // variable names another place; hence the nulls beside the replaced HOME.
        var env = new Dictionary<string, string?>
        {
            ["HOME"] = home.Path, ["XDG_DATA_HOME"] = null, ["XDG_CONFIG_HOME"] = null, ["XDG_STATE_HOME"] = null,
            ["XDG_PICTURES_DIR"] = null, ["DISPLAY"] = display, ["SDL_VIDEO_DRIVER"] = "x11", ["SDL_AUDIO_DRIVER"] = "dummy",
            ["LUMEN_MEASURE_SECONDS"] = "1",
        };

        // The second run starts with the files already moved, which is what puts "once" to the
        // test.
        foreach (int run in new[] { 1, 2 })
        {
            var r = LumenBinary.Run([], TimeSpan.FromSeconds(60), env);
            Assert.True(r.ExitCode == 0, $"run {run}: {r}");
        }

        Assert.True(File.Exists(Path.Combine(data, "prefs.json")), "no progress in the data folder");
        Assert.False(File.Exists(Path.Combine(data, "settings.json")));
        Assert.False(File.Exists(Path.Combine(data, "lumen.log")));
        // Key and value are looked for separately, so the spacing and layout the game writes its
        // JSON with do not matter.
        Assert.Contains("\"sound.volume\"", File.ReadAllText(Path.Combine(config, "settings.json")));
        Assert.Contains("0.25", File.ReadAllText(Path.Combine(config, "settings.json")));
        string log = File.ReadAllText(Path.Combine(state, "lumen.log"));
        // The older lines first, then both runs; the move is told once.
        Assert.StartsWith("2026-12-30T10:00:00+00:00 info: an older game", log);
        Assert.Equal(2, log.Split('\n').Count(l => l.Contains("The window ran", StringComparison.Ordinal)));
        // One line after two runs means the second run reported no move of the settings.
        Assert.Equal(1, log.Split('\n').Count(l => l.Contains($"Moved {Path.Combine(data, "settings.json")} to", StringComparison.Ordinal)));
    }
}

/*
 * Checks `PlayerFolders`, which decides where data, settings, log and screenshots go and moves
 * older files to their new place. The first two tests pass a dictionary in place of the
 * environment, so the machine's own variables play no part. `For` joins the data folder from
 * `DataFolder.Locate` with the result of `Named`, and `PicturesFolder` reads `user-dirs.dirs`. The
 * last two tests build a real folder tree under a `StoreFolder` and call `Settle`, which returns
 * the folders to use and adds what it did to a list of notes.
 */
using Lumen.Game.Services;

namespace Lumen.Tests.Store;

/// <summary>Where each kind of file goes, and the one-time move of what an older version kept in the data folder.</summary>
public sealed class PlayerFoldersTests
{
    /// <summary>
    /// The rows run from the strongest choice to the weakest: a command line folder beats
    /// LUMEN_DATA_DIR, and either one takes all three kinds of file. An empty variable counts as
    /// unset, and so does a relative one: "relative" for XDG_CONFIG_HOME gives
    /// /home/p/.config/lumen, the same as null.
    /// </summary>
    public static TheoryData<string?, string?, string?, string?, string, string, string> Choices => new()
    {
        // cli, LUMEN_DATA_DIR, XDG_CONFIG_HOME, XDG_STATE_HOME -> data, settings, log
        { "/cli", null, "/cfg", "/st", "/cli", "/cli", "/cli" },
        { null, "/env", "/cfg", "/st", "/env", "/env", "/env" },
        { null, null, "/cfg", "/st", "/home/p/.local/share/lumen", "/cfg/lumen", "/st/lumen" },
        { null, "", null, null, "/home/p/.local/share/lumen", "/home/p/.config/lumen", "/home/p/.local/state/lumen" },
        { null, null, "relative", "", "/home/p/.local/share/lumen", "/home/p/.config/lumen", "/home/p/.local/state/lumen" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Each_kind_of_file_goes_where_the_desktop_keeps_it_unless_the_player_named_one_folder(
        string? cli, string? env, string? config, string? state, string data, string settings, string log)
    {
        if (OperatingSystem.IsWindows()) Assert.Skip("Windows keeps everything in one folder.");
        var vars = new Dictionary<string, string?>
        {
            ["LUMEN_DATA_DIR"] = env, ["XDG_CONFIG_HOME"] = config, ["XDG_STATE_HOME"] = state, ["HOME"] = "/home/p",
            ["XDG_PICTURES_DIR"] = null,
        };
        // A name missing from the dictionary gives null, just as an unset variable would.
        string? Env(string n) => vars.GetValueOrDefault(n);
        var folders = PlayerFolders.For(DataFolder.Locate(cli, Env), PlayerFolders.Named(cli, Env), Env);
        Assert.Equal((data, settings, log), (folders.Data, folders.Settings, folders.Log));
        // No Pictures folder under /home/p: screenshots stay with the data.
        Assert.Equal(data, folders.Pictures);
    }

    [Fact]
    public void Screenshots_go_to_the_pictures_folder_that_user_dirs_names()
    {
        using var home = new StoreFolder();
        string config = Path.Combine(home.Path, ".config");
        Directory.CreateDirectory(config);
        string dirs = Path.Combine(config, "user-dirs.dirs");
        // The lambda looks in `vars` on each call, while the home and config folders stay fixed,
        // so a test step varies just the variable or the file's text.
        string? Pictures(Dictionary<string, string?> vars) => PlayerFolders.PicturesFolder(n => vars.GetValueOrDefault(n), home.Path, config);
        var none = new Dictionary<string, string?>();

        // As xdg-user-dirs-update writes it; the folder itself must be there.
        File.WriteAllText(dirs, "# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n");
        // Null here because Bilder does not exist yet; the same call finds it once the folder is
        // made.
        Assert.Null(Pictures(none));
        Directory.CreateDirectory(Path.Combine(home.Path, "Bilder"));
        Assert.Equal(Path.Combine(home.Path, "Bilder"), Pictures(none));

        // The variable wins over the file; an absolute path in the file is taken as it is.
        string elsewhere = Path.Combine(home.Path, "shots");
        Directory.CreateDirectory(elsewhere);
        // The file still names Bilder, which exists by now, so getting `elsewhere` shows that the
        // variable was preferred.
        Assert.Equal(elsewhere, Pictures(new() { ["XDG_PICTURES_DIR"] = elsewhere }));
        File.WriteAllText(dirs, $"XDG_PICTURES_DIR=\"{elsewhere}\"\n");
        Assert.Equal(elsewhere, Pictures(none));

        // "$HOME" alone means there is no such folder; unquoted or relative values are not the file's form.
        foreach (string line in new[] { "XDG_PICTURES_DIR=\"$HOME\"", "XDG_PICTURES_DIR=$HOME/Bilder", "XDG_PICTURES_DIR=\"Bilder\"" })
        {
            // Bilder exists under the home folder by this point, so null comes from the form of
            // the line and not from a missing folder.
            File.WriteAllText(dirs, line + "\n");
            Assert.Null(Pictures(none));
        }
        File.Delete(dirs);
        Assert.Null(Pictures(none));
    }

    [Fact]
    public void An_older_versions_settings_and_log_are_moved_once_and_nothing_is_lost()
    {
        using var root = new StoreFolder();
        string data = Path.Combine(root.Path, "share", "lumen");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"sound.volume\": 0.25}");
        File.WriteAllText(Path.Combine(data, "settings.json.corrupt-20261230-101010"), "not json");
        File.WriteAllText(Path.Combine(data, "lumen.log"), "info: an older game\n");
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{}");
        // The arguments are data, settings, log and pictures. The config and state folders are not
        // on disk yet, so `Settle` has to create them before it can move anything.
        var wanted = new PlayerFolders(data, Path.Combine(root.Path, "config", "lumen"), Path.Combine(root.Path, "state", "lumen"), data);

        var notes = new List<string>();
        var settled = wanted.Settle(notes);

        // Equal folders mean that no kind of file had to fall back to another place.
        Assert.Equal(wanted, settled);
        Assert.Equal("{\"sound.volume\": 0.25}", File.ReadAllText(Path.Combine(settled.Settings, "settings.json")));
        Assert.Equal("not json", File.ReadAllText(Path.Combine(settled.Settings, "settings.json.corrupt-20261230-101010")));
        Assert.Equal("info: an older game\n", File.ReadAllText(Path.Combine(settled.Log, "lumen.log")));
        // The save file stays, and the other three are gone from here, so they were moved and not
        // copied.
        Assert.Equal(["prefs.json"], Directory.GetFiles(data).Select(Path.GetFileName));
        // One note each for settings.json, its corrupt copy and lumen.log.
        Assert.Equal(3, notes.Count(n => n.StartsWith("Moved ", StringComparison.Ordinal)));

        // An older game run again writes its own files there; they are kept, and the newer ones are not replaced.
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"sound.volume\": 1}");
        // Without this, the notes of the first pass would mix with those of the second.
        notes.Clear();
        wanted.Settle(notes);
        Assert.Equal("{\"sound.volume\": 1}", File.ReadAllText(Path.Combine(data, "settings.json")));
        Assert.Equal("{\"sound.volume\": 0.25}", File.ReadAllText(Path.Combine(settled.Settings, "settings.json")));
        Assert.Contains(notes, n => n.Contains("is left where it is", StringComparison.Ordinal));
    }

    [Fact]
    public void A_settings_folder_that_cannot_be_made_keeps_the_settings_with_the_data()
    {
        using var root = new StoreFolder();
        string blocked = Path.Combine(root.Path, "config");
        // With a regular file named config, the folder config/lumen below it cannot be created,
        // whatever rights the test runs with.
        File.WriteAllText(blocked, "a file where the folder would go");
        File.WriteAllText(Path.Combine(root.Path, "settings.json"), "{}");
        var notes = new List<string>();

        var settled = new PlayerFolders(root.Path, Path.Combine(blocked, "lumen"), root.Path, root.Path).Settle(notes);

        // The settings folder falls back to the data folder, where settings.json already lies, so
        // nothing needs to move.
        Assert.Equal(root.Path, settled.Settings);
        Assert.True(File.Exists(Path.Combine(root.Path, "settings.json")));
        Assert.Contains(notes, n => n.Contains("could not be created", StringComparison.Ordinal));
    }
}

using System.Diagnostics;
using System.Text;
using Lumen.Game.Scene;
using Lumen.Game.Services;
using Lumen.Tests.Support;

namespace Lumen.Tests.Reliability;

/// <summary>
/// Files of the store that the player may not read or change. Such a file is no damage: it is named, with what is
/// wrong with it, on screen and in the log; nothing is moved aside and nothing is written over it.
/// </summary>
public sealed class StorePermissionTests
{
    static readonly DateTime Now = new(2026, 3, 4, 15, 9, 26);

    static byte[] Save(string money, int level) => Encoding.UTF8.GetBytes(
        "{\"format\":\"lumen-prefs\",\"version\":1,\"entries\":[{\"key\":\"moneyStr\",\"kind\":\"text\",\"value\":\"" + money
        + "\"},{\"key\":\"lvl\",\"kind\":\"int32\",\"value\":" + level + "}]}");

    [Theory]
    [InlineData("prefs.json", "prefs.json")]
    [InlineData("prefs.json", "prefs.json.bak")]
    [InlineData("stats.json", "stats.json")]
    public void A_file_the_player_may_not_read_is_said_as_such_and_neither_moved_nor_written_over(string store, string denied)
    {
        using var dir = new ScratchFolder();
        NotRoot.OpenToAll(dir.Path);
        string main = dir.File(store), backup = main + ".bak";
        File.WriteAllBytes(main, Save("500", 7));
        File.WriteAllBytes(backup, Save("400", 6));
        NotRoot.SetMode(dir.File(denied), UnixFileMode.None);
        var log = new RecordingLog();
        string? problem;
        using (new NotRoot())
        {
            var opened = new FilePrefsStore(dir.Path, log, fileName: store);
            // The game plays on what it can read, and keeps its hands off the rest.
            Assert.Equal(denied == store ? "400" : "500", opened.ReadText("moneyStr"));
            Assert.Equal($"{denied} can't be read (permission denied)", opened.SaveProblem);
            opened.WriteText("moneyStr", "1");
            opened.Flush();
            opened.Dispose();
            problem = opened.SaveProblem;
        }
        Assert.Equal($"{denied} can't be read (permission denied)", problem);
        Assert.Contains(log.Warnings, w => w.Contains(dir.File(denied), StringComparison.Ordinal) && w.Contains("permission denied", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path, "*.corrupt-*"));
        Assert.Equal(Save("500", 7), File.ReadAllBytes(main));
        Assert.Equal(Save("400", 6), File.ReadAllBytes(backup));
        Assert.False(File.Exists(main + ".tmp"));
    }

    [Fact]
    public void The_notice_names_an_unreadable_file_from_the_first_frame()
    {
        using var dir = new ScratchFolder();
        NotRoot.OpenToAll(dir.Path);
        File.WriteAllBytes(dir.File("prefs.json"), Save("500", 7));
        NotRoot.SetMode(dir.File("prefs.json"), UnixFileMode.None);
        using (new NotRoot())
        {
            var rig = new GameRig(new FilePrefsStore(dir.Path, new RecordingLog()), Now);
            rig.Host.Start(focused: true);
            rig.Frames(2);
            Assert.True(rig.Screen.SaveNotice.banner!.Active);
            Assert.Equal(SaveNotice.Prefix + "prefs.json can't be read (permission denied)", rig.Screen.SaveNotice.text!.Text);
        }
    }

    /// <summary>Sets or clears the immutable flag; false where the file system or the user cannot.</summary>
    internal static bool Chattr(string flag, string path)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true })!;
            p.WaitForExit(10_000);
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>A folder on a file system that takes the immutable flag, or the test is skipped.</summary>
    internal static ScratchFolder OnADiskWithFlags()
    {
        // The temp folder may be a tmpfs, which has no immutable flag; the test project's own folder is on a disk.
        foreach (var dir in new[] { new ScratchFolder(), ScratchFolder.Under(AppContext.BaseDirectory) })
        {
            string probe = dir.File("probe");
            File.WriteAllText(probe, "");
            bool flags = Chattr("+i", probe) && Chattr("-i", probe);
            File.Delete(probe);
            if (flags) return dir;
            dir.Dispose();
        }
        Assert.Skip("No file system here takes the immutable flag (chattr +i needs root and ext4 or the like).");
        return null!;
    }

    [Fact]
    public void A_backup_locked_against_changes_is_named_in_the_failure()
    {
        using var dir = OnADiskWithFlags();
        File.WriteAllBytes(dir.File("prefs.json"), Save("500", 7));
        File.WriteAllBytes(dir.File("prefs.json.bak"), Save("400", 6));
        Assert.True(Chattr("+i", dir.File("prefs.json.bak")));
        try
        {
            using var store = new FilePrefsStore(dir.Path, new RecordingLog());
            store.WriteText("moneyStr", "600");
            store.Flush();
            Assert.Equal("prefs.json.bak can't be changed (access denied)", store.SaveProblem);
        }
        finally
        {
            Chattr("-i", dir.File("prefs.json.bak"));
        }
    }

    [Fact]
    public void Statistics_that_cannot_be_saved_show_the_notice_and_the_retry_saves_them_once_they_can()
    {
        using var dir = OnADiskWithFlags();
        var stats = new FilePrefsStore(dir.Path, new RecordingLog(), fileName: "stats.json");
        var rig = new GameRig(new FilePrefsStore(dir.Path, new RecordingLog()), Now, statistics: stats);
        rig.Host.Start(focused: true);
        rig.Frames(2);
        rig.Host.SetFocus(false); // a save of both stores
        rig.Frames(1);
        rig.Host.SetFocus(true);
        Assert.True(File.Exists(dir.File("stats.json")));
        Assert.True(Chattr("+i", dir.File("stats.json")));
        string before = File.ReadAllText(dir.File("stats.json"));
        try
        {
            rig.Frames(30);
            rig.Host.SetFocus(false); // the statistics' save fails; the progress's gets through
            rig.Frames(1);
            rig.Host.SetFocus(true);
            rig.Frames(2);
            Assert.Null(rig.Store is FilePrefsStore { SaveProblem: { } p } ? p : null);
            Assert.Equal("stats.json can't be changed (access denied)", stats.SaveProblem);
            Assert.Equal(SaveNotice.Prefix + "stats.json can't be changed (access denied)", rig.Screen.SaveNotice.text!.Text);
            Assert.True(rig.Screen.SaveNotice.banner!.Active);
            // What the quit's exit code is taken from.
            Assert.Equal("stats.json can't be changed (access denied)", SaveNotice.ProblemOf(rig.Host.Services));
            Assert.Equal(before, File.ReadAllText(dir.File("stats.json")));
        }
        finally
        {
            Chattr("-i", dir.File("stats.json"));
        }
        // Five seconds of play later the retry gets the statistics through, and the notice goes.
        rig.Frames(6 * 60);
        Assert.Null(stats.SaveProblem);
        Assert.False(rig.Screen.SaveNotice.banner!.Active);
        string played = stats.ReadText("secondsPlayed");
        Assert.NotEqual(before, File.ReadAllText(dir.File("stats.json")));
        Assert.Equal(played, new FilePrefsStore(dir.Path, new RecordingLog(), fileName: "stats.json").ReadText("secondsPlayed"));
    }
}

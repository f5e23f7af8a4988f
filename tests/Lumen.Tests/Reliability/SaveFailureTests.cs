using System.Diagnostics;
using Lumen.Game.Platform;
using Lumen.Game.Scene;
using Lumen.Game.Services;
using Lumen.Tests.Desktop.Support;
using Lumen.Tests.Render;
using Lumen.Tests.Support;

namespace Lumen.Tests.Reliability;

/// <summary>
/// Saving that fails: the player is told on screen while it does, the game tries again, and once the disk takes
/// writes again the save and the log lines kept meanwhile get there.
/// </summary>
public sealed class SaveFailureTests
{
    /// <summary>A store whose flushes fail while <see cref="Failing"/> names a reason.</summary>
    sealed class FailingStore : MemoryPrefsStore, SaveStatus
    {
        public string? Failing { get; set; }
        public string? SaveProblem { get; private set; }
        public int Tries { get; private set; }

        public override void Flush()
        {
            base.Flush();
            Tries++;
            SaveProblem = Failing;
        }
    }

    [Fact]
    public void While_saving_fails_the_screen_says_why_and_the_game_tries_again_until_it_gets_through()
    {
        var store = new FailingStore();
        var fx = new GameFixture(store);
        var banner = fx.Host.Root.Find("saveNotice")!;
        var text = fx.Host.Root.Find("saveNoticeText")!.Get<TextLabel>()!;
        fx.Frames(1);
        Assert.False(banner.Active);

        store.Failing = "the disk is full";
        fx.Host.SetFocus(false); // a focus loss saves, and the save fails
        fx.Frames(1);
        fx.Host.SetFocus(true);
        fx.Frames(1);
        Assert.True(banner.ActiveInHierarchy);
        Assert.Equal("Progress can't be saved: the disk is full", text.Text);
        Snapshots.Take(fx.Host, "save-notice-disk-full");

        int tries = store.Tries;
        fx.Run(SaveNotice.RetrySeconds * 2 + 0.1);
        Assert.Equal(tries + 2, store.Tries); // once every few seconds of play, not every frame
        Assert.True(banner.Active);

        store.Failing = null;
        fx.Run(SaveNotice.RetrySeconds + 0.1);
        Assert.False(banner.Active);
        tries = store.Tries;
        fx.Run(SaveNotice.RetrySeconds * 2);
        Assert.Equal(tries, store.Tries); // no more tries once a save got through (the autosave is 30 s away)
    }

    [Fact]
    public void On_a_full_disk_the_store_says_so_and_the_save_and_the_log_get_there_once_space_is_free()
    {
        using var disk = SmallDisk.Mount(256 * 1024);
        var lck = InstanceLockIn(disk.Path);
        using (lck)
        using (var log = new ConsoleFileLog(Path.Combine(disk.Path, DataFolder.LogFileName), TextWriter.Null))
        using (var store = new FilePrefsStore(disk.Path, log, lck))
        {
            store.WriteInt("lvl", 1);
            store.Flush();
            Assert.Null(store.SaveProblem);

            disk.Fill();
            for (int level = 2; level < 5; level++)
            {
                store.WriteInt("lvl", level);
                store.Flush();
                Assert.Equal("the disk is full", store.SaveProblem);
            }
            log.Info("A line written while the disk is full.");
            Assert.True(log.WaitingLines > 0);

            disk.Free();
            store.Flush();
            Assert.Null(store.SaveProblem);
            Assert.Equal(4, FilePrefsStore.ReadOnly(disk.Path, out _).ReadInt("lvl"));
            Assert.Equal(0, log.WaitingLines);
        }
        string written = File.ReadAllText(Path.Combine(disk.Path, DataFolder.LogFileName));
        // The failure is logged once, not at every try, and before what came after it.
        Assert.Single(written.Split('\n'), l => l.Contains("could not be saved") && l.Contains("No space left"));
        Assert.True(written.IndexOf("could not be saved", StringComparison.Ordinal) < written.IndexOf("A line written while the disk is full", StringComparison.Ordinal));
        Assert.Contains("saved to " + Path.Combine(disk.Path, FilePrefsStore.FileName) + " again, after 3 failed attempts", written);
    }

    static InstanceLock InstanceLockIn(string folder)
    {
        Assert.True(InstanceLock.TryAcquire(folder, out var lck, out string message), message);
        return lck!;
    }
}

/// <summary>
/// A small tmpfs of its own, as a disk that fills up. Mounting takes root; elsewhere the test is skipped with the reason
/// (with <c>LUMEN_REQUIRE_E2E=1</c> it fails).
/// </summary>
sealed class SmallDisk : IDisposable
{
    SmallDisk(string path) => Path = path;

    public string Path { get; }
    string Filler => System.IO.Path.Combine(Path, "filler");

    public static SmallDisk Mount(int bytes)
    {
        string path = Directory.CreateTempSubdirectory("lumen-disk-").FullName;
        var (code, error) = Run("mount", "-t", "tmpfs", "-o", $"size={bytes}", "tmpfs", path);
        if (code != 0)
        {
            Directory.Delete(path);
            WindowEnvironment.CannotRunHere($"A small disk could not be mounted here (root and mount are needed): {error.Trim()}");
        }
        return new SmallDisk(path);
    }

    /// <summary>Takes every free byte.</summary>
    public void Fill()
    {
        using var f = new FileStream(Filler, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        var block = new byte[4096];
        try
        {
            while (true) f.Write(block);
        }
        catch (IOException) { }
        // Leave nothing at all: a few bytes could still take a short line.
        try { while (true) f.Write(block, 0, 1); }
        catch (IOException) { }
    }

    public void Free() => File.Delete(Filler);

    static (int, string) Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool, args) { RedirectStandardError = true, RedirectStandardOutput = true };
        try
        {
            using var p = Process.Start(psi)!;
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, err);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}

/*
 * Starts the real game as a child process and judges how it ends by its exit code, its stderr and
 * the data folder it leaves. The signal theory drives a running window through LumenApp; the early
 * SIGTERM test launches the process itself, because it has to signal before the game is up. Within
 * a test, repeated starts share one temporary folder, so what one start leaves there is what the
 * next one opens.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Lumen.Tests.Desktop;
using Lumen.Tests.Desktop.Support;

namespace Lumen.Tests.Reliability;

/// <summary>
/// The real <c>lumen</c> ended by each signal whose default would kill it: each one saves first and exits 0, as
/// SIGTERM does; one that comes while the game is still starting is honoured once it is up; and started without a
/// display, the program says so and exits 1, every time.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SignalTests
{
    // SIGQUIT, SIGUSR1, SIGUSR2, SIGALRM, SIGSTKFLT, SIGXCPU, SIGXFSZ, SIGVTALRM, SIGPROF, SIGIO, SIGPWR.
    public static TheoryData<int> QuietSignals => [3, 10, 12, 14, 16, 24, 25, 26, 27, 29, 30];

    [Theory]
    [MemberData(nameof(QuietSignals))]
    public void Every_signal_that_would_end_the_game_saves_it_first_and_exits_0(int signal)
    {
        using var dir = new TempFolder();
        using var app = LumenApp.Start(dir.Path);
        // The event proves level 2 was reached before the signal goes out; without that wait, lvl
        // could still be 1 and the last assertion would fail for the wrong reason.
        app.Tap(15);
        Assert.True(app.WaitForEvent("Level20"), app.Stderr);
        Assert.Equal(0, app.Send(signal));
        Assert.Equal(2, app.PrefInt("lvl"));
    }

    [Fact]
    public void A_SIGTERM_while_the_game_starts_ends_it_through_its_quit_with_the_saved_game_kept()
    {
        string display = WindowEnvironment.Require();
        var (file, prefix) = LumenBinary.Command;
        var rng = new Random(LongForm.Seed());
        int starts = LongForm.Pick(12, 100), cleanExits = 0, beforeMain = 0, latestKill = 0;
        var delays = new List<int>();
        using var dir = new TempFolder();
        string prefs = Path.Combine(dir.Path, "prefs.json");
        // Level 9 and money 777 differ from a first game's values, so a start that lost the save
        // and began afresh would show.
        File.WriteAllText(prefs, "{\"format\":\"lumen-prefs\",\"version\":1,\"entries\":[{\"key\":\"moneyStr\",\"kind\":\"text\",\"value\":\"777\"},{\"key\":\"lvl\",\"kind\":\"int32\",\"value\":9}]}");
        for (int i = 0; i < starts; i++)
        {
            var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string a in prefix.Concat(["--data-dir", dir.Path])) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display;
            psi.Environment["SDL_VIDEO_DRIVER"] = "x11";
            psi.Environment["SDL_AUDIO_DRIVER"] = "dummy";
            // The child inherits the test run's environment, where either variable could steer it
            // to another display or data folder.
            psi.Environment.Remove("WAYLAND_DISPLAY");
            psi.Environment.Remove("LUMEN_DATA_DIR");
            var stderr = new System.Text.StringBuilder();
            using var p = Process.Start(psi)!;
            // Both pipes are drained, since a full one would block the game and make the wait
            // below time out. The handlers run on other threads, hence the lock.
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            // The first start gets the shortest delay whatever the seed, so a very early signal is
            // tried in each run.
            int delay = i == 0 ? 1 : rng.Next(1, 400);
            delays.Add(delay);
            Thread.Sleep(delay);
            // Process.Kill would send SIGKILL, which no program can handle, so SIGTERM (15) goes
            // through libc.
            kill(p.Id, 15);
            Assert.True(p.WaitForExit(30_000), "lumen did not end after a SIGTERM");
            // 143: killed by the signal itself. That can only be before the program's first instruction, when
            // nothing is open; from then on the quit path ends it with 0.
            if (p.ExitCode == 0) cleanExits++;
            else if (p.ExitCode == 143)
            {
                // .NET reports a child killed by a signal as 128 plus its number: 128 + 15 = 143.
                beforeMain++;
                latestKill = Math.Max(latestKill, delay);
            }
            else Assert.Fail($"A SIGTERM {delay} ms after the start ended lumen with {p.ExitCode}: {stderr}");
            var store = Lumen.Game.Services.FilePrefsStore.ReadOnly(dir.Path, out var source);
            Assert.Equal(Lumen.Game.Services.PrefsSource.File, source);
            Assert.Equal(9, store.ReadInt("lvl"));
            Assert.Equal("777", store.ReadText("moneyStr"));
        }
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path, "*.corrupt-*"));
        LongForm.Report($"Early SIGTERM: {starts} starts, each sent SIGTERM 1 to 400 ms in (mean {delays.Average():F0} ms): "
            + $"{cleanExits} ended through the quit with 0, {beforeMain} were killed by it before the program ran (the latest {latestKill} ms in); the saved game stayed whole every time.");
        // Keeps the test from passing when nearly all signals came too early to reach the quit
        // path: of 12 starts, at least 6 must exit with 0.
        Assert.True(cleanExits >= starts / 2, $"only {cleanExits} of {starts} early SIGTERMs ended through the quit");
    }

    [Fact]
    public void Without_a_display_the_game_says_so_and_exits_1_every_time()
    {
        int starts = LongForm.Pick(20, 120);
        var codes = new Dictionary<int, int>();
        using var dir = new TempFolder();
        for (int i = 0; i < starts; i++)
        {
            // Naming the x11 driver keeps SDL from falling back to another one that needs no
            // display.
            var r = LumenBinary.Run(["--data-dir", dir.Path], TimeSpan.FromSeconds(60),
                new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEO_DRIVER"] = "x11" });
            codes[r.ExitCode] = codes.GetValueOrDefault(r.ExitCode) + 1;
            Assert.True(r.ExitCode == 1, $"start {i + 1} of {starts} without a display exited {r.ExitCode}:\n{r.Stderr}");
            Assert.False(string.IsNullOrWhiteSpace(r.Stderr), "no word on stderr");
        }
        LongForm.Report($"Without a display: {starts} starts of {LumenBinary.Command.File}, exit codes " + string.Join(", ", codes.Select(c => $"{c.Key}×{c.Value}")));
    }

    /// <summary>
    /// The method name doubles as the libc entry point, so renaming it would need an explicit
    /// EntryPoint.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);
}

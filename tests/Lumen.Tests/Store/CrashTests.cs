using System.Diagnostics;
using Lumen.Game.Services;
using Child = Lumen.StoreChild.Program;

namespace Lumen.Tests.Store;

/// <summary>
/// Kills a process that saves in a loop at random moments and checks what the next start finds.
/// 30 kills by default; LUMEN_LONG=1 runs 500. The figure goes to the test output
/// (<c>Lumen.Tests -class Lumen.Tests.Store.CrashTests -showliveoutput</c> shows it).
/// </summary>
public class CrashTests
{
    [Fact]
    public void A_save_killed_at_any_moment_leaves_the_last_or_the_save_in_flight()
    {
        bool longForm = Environment.GetEnvironmentVariable("LUMEN_LONG") == "1";
        int kills = longForm ? 500 : 30;
        int seed = Environment.TickCount;
        var rng = new Random(seed);
        var output = TestContext.Current.TestOutputHelper;
        using var folder = new StoreFolder();

        int good = 0, fromFile = 0, fromBackup = 0, inFlight = 0, tempLeft = 0;
        int lastLoaded = 0;
        var clock = Stopwatch.StartNew();
        for (int k = 0; k < kills; k++)
        {
            int reported = 0;
            using var started = new ManualResetEventSlim();
            using var child = ChildProcess.Start("save-loop", folder.Path);
            using var killer = ChildProcess.KillOnExit(child);
            child.OutputDataReceived += (_, e) =>
            {
                if (int.TryParse(e.Data, out int n)) { Volatile.Write(ref reported, n); started.Set(); }
            };
            child.BeginOutputReadLine();
            if (!started.Wait(TimeSpan.FromSeconds(20)))
            {
                child.Kill();
                Assert.Fail($"The saving process did not save (kill {k}): {child.StandardError.ReadToEnd()}");
            }
            // A random moment of up to 15 ms into the loop, spun rather than slept for finer spread.
            long until = Stopwatch.GetTimestamp() + (long)(rng.NextDouble() * 0.015 * Stopwatch.Frequency);
            while (Stopwatch.GetTimestamp() < until) Thread.SpinWait(20);
            if (child.HasExited) Assert.Fail($"The saving process stopped by itself: {child.StandardError.ReadToEnd()}");
            child.Kill(); // SIGKILL on Unix: no handler, no flush, no clean-up
            child.WaitForExit(); // also drains what it printed before it died

            int last = Volatile.Read(ref reported);
            if (File.Exists(folder.Prefs + ".tmp")) tempLeft++;
            var log = new RecordingLog();
            var store = folder.Open(log); // not disposed: this process only looks
            int loaded = store.ReadInt("counter");
            Assert.True(loaded == last || loaded == last + 1,
                $"Kill {k}: the last save reported was {last}, the store loaded {loaded} from {store.Source}; warnings: {string.Join(" / ", log.Warnings)}");
            Assert.True(loaded > lastLoaded, $"Kill {k}: the store went back from {lastLoaded} to {loaded}.");
            AssertOneSave(store, loaded, k);
            Assert.Empty(folder.Aside());
            Assert.DoesNotContain(log.Warnings, w => !w.Contains("interrupted save"));
            if (store.Source == PrefsSource.File) fromFile++;
            else if (store.Source == PrefsSource.Backup) fromBackup++;
            if (loaded == last + 1) inFlight++;
            lastLoaded = loaded;
            good++;
        }

        string figure = $"{kills} kills, {good} good loads ({fromFile} from prefs.json, {fromBackup} from prefs.json.bak after a kill between the renames, "
            + $"{inFlight} with the save that was in flight, {tempLeft} kills left a temporary file); last counter {lastLoaded}; seed {seed}; {clock.Elapsed.TotalSeconds:F1} s";
        output?.WriteLine(figure);
        TestContext.Current.SendDiagnosticMessage(figure);
        Assert.Equal(kills, good);
    }

    /// <summary>Every key holds the same save: no mix of two saves, nothing missing.</summary>
    static void AssertOneSave(FilePrefsStore store, int n, int kill)
    {
        Assert.True(store.KeysInWriteOrder.Count == Child.Filler + 3, $"Kill {kill}: {store.KeysInWriteOrder.Count} keys.");
        Assert.Equal($"save {n} — ünïcødé ✓", store.ReadText("text"));
        Assert.Equal(n * 0.5f, store.ReadSingle("single"));
        for (int i = 0; i < Child.Filler; i++) Assert.Equal($"{n}:{new string('x', i)}", store.ReadText($"filler{i}"));
    }
}

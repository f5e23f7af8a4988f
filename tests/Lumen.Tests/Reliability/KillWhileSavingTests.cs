using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Lumen.Game.Services;
using Lumen.Game.Text;
using Lumen.Tests.Desktop;
using Lumen.Tests.Desktop.Support;

namespace Lumen.Tests.Reliability;

/// <summary>
/// The real <c>lumen</c> in a window (under the tests' Xvfb), on one data folder, killed with SIGKILL at a random
/// moment while it plays and saves: the bot taps and takes the focus away and back, and every focus loss saves the
/// progress and the stamp. After each kill the folder holds the last save or, when the kill fell between the two
/// renames of a save, the one before; never a damaged or an empty one; and the next start of the game loads it.
/// 6 kills in the short form, 500 with LUMEN_LONG=1.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class KillWhileSavingTests
{
    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);

    readonly record struct Progress(int Level, double Money);

    [Fact]
    public void A_game_killed_at_any_moment_of_play_and_saving_starts_again_from_its_last_save()
    {
        int kills = LongForm.Pick(6, 500);
        int seed = LongForm.Seed();
        var rng = new Random(seed);
        using var dir = new TempFolder("lumen-kill-");
        var known = new Progress(0, 0);
        bool everSaved = false;
        int fromFile = 0, fromBackup = 0, fresh = 0, tempLeft = 0, savesSeen = 0, killedWithin = 0;
        long logLength = 0;
        var watch = Stopwatch.StartNew();

        for (int k = 0; k < kills; k++)
        {
            using var app = LumenApp.Start(dir.Path);
            // The start loaded what the folder held: no warning of an unreadable file, no fresh start over a save.
            string startLog = NewLog(app.LogPath, ref logLength);
            Assert.DoesNotContain("could not be read", startLog);
            Assert.DoesNotContain("starts fresh", startLog);

            int killAfterMs = rng.Next(0, 1000);
            var killer = Stopwatch.StartNew();
            bool killed = false;
            var killThread = new Thread(() =>
            {
                while (killer.Elapsed.TotalMilliseconds < killAfterMs) Thread.SpinWait(50);
                Volatile.Write(ref killed, kill(app.Pid, 9) == 0); // SIGKILL: no handler, no flush, no clean-up
            });
            killThread.Start();
            // Play and save until the kill: taps change the money, every focus loss saves it.
            while (!Volatile.Read(ref killed) && !app.HasExited)
            {
                try
                {
                    app.Tap(rng.Next(1, 5));
                    app.LoseFocus();
                    app.Refocus();
                }
                catch (Exception) when (Volatile.Read(ref killed) || app.HasExited)
                {
                    break; // the window went with the process
                }
                if (Poll(app.PrefsPath) is { } seen && seen != known)
                {
                    Assert.True(seen.Level >= known.Level && seen.Money >= known.Money, $"Kill {k}: the game saved {seen} after {known}.");
                    known = seen;
                    everSaved = true;
                    savesSeen++;
                }
            }
            killThread.Join();
            Assert.True(killed, $"Kill {k}: lumen was gone before the kill (exit {(app.HasExited ? app.WaitForExit() : 0)}).\n{app.Stderr}");
            app.WaitForExit();
            killedWithin += killAfterMs;

            // What the next start finds, read the way the game reads it.
            if (File.Exists(Path.Combine(dir.Path, FilePrefsStore.FileName + ".tmp"))) tempLeft++;
            var log = new RecordingLog();
            var store = new FilePrefsStore(dir.Path, log); // not disposed: the test only looks
            Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
            string warnings = string.Join(" / ", log.Warnings);
            switch (store.Source)
            {
                case PrefsSource.File: fromFile++; break;
                case PrefsSource.Backup:
                    Assert.Contains("interrupted save", warnings);
                    fromBackup++;
                    break;
                case PrefsSource.Fresh:
                    Assert.False(everSaved, $"Kill {k}: the folder held no save after {savesSeen} saves. {warnings}");
                    fresh++;
                    continue;
                default:
                    Assert.Fail($"Kill {k}: the store had to be salvaged: {warnings}");
                    break;
            }
            var loaded = WholeSave(store, k);
            Assert.True(loaded.Level >= known.Level && loaded.Money >= known.Money,
                $"Kill {k}: the store loaded {loaded} from {store.Source}, older than the save {known} seen before the kill.");
            known = loaded;
            everSaved = true;
        }

        LongForm.Report($"Kills while saving: {kills} SIGKILLs of the real lumen window (seed {seed}) in {watch.Elapsed.TotalSeconds:F1} s, "
            + $"at random moments up to 1 s into play (mean {killedWithin / Math.Max(1, kills)} ms); {savesSeen} saves seen on disk; "
            + $"after the kills the store loaded {fromFile} times from prefs.json, {fromBackup} times from prefs.json.bak "
            + $"(killed between the renames), {fresh} fresh starts before any save; {tempLeft} kills left a temporary file; "
            + $"no damaged or empty save; last progress level {known.Level}, money {known.Money.ToString(CultureInfo.InvariantCulture)}.");
    }

    /// <summary>The progress in a complete prefs.json, or null while the file is missing or being replaced.</summary>
    static Progress? Poll(string path)
    {
        try
        {
            byte[] bytes;
            using (var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
            using (var m = new MemoryStream())
            {
                s.CopyTo(m);
                bytes = m.ToArray();
            }
            var content = PrefsOracle.Read(bytes);
            Assert.True(content.Complete, $"prefs.json was seen damaged: {System.Text.Encoding.UTF8.GetString(bytes)}");
            var e = content.Entries!.ToDictionary(x => x.Key, x => x.Entry);
            if (!e.TryGetValue("lvl", out var lvl) || !e.TryGetValue("moneyStr", out var money)) return null;
            return NumberText.TryParseInvariant(money.Text, out double m2) ? new Progress(lvl.Int, m2) : null;
        }
        catch (IOException) { return null; } // between the renames
    }

    /// <summary>Every key of the controller's save is there and readable.</summary>
    static Progress WholeSave(FilePrefsStore store, int k)
    {
        foreach (string key in new[] { "moneyStr", "cost1Str", "cost2Str", "cost3Str", "maxstr" })
            Assert.True(NumberText.TryParseInvariant(store.ReadText(key), out _), $"Kill {k}: {key} reads \"{store.ReadText(key)}\".");
        Assert.True(store.TryReadInt("lvl", out int level), $"Kill {k}: no level.");
        foreach (string key in new[] { "damageinc", "moneyinc", "offlineinc" })
            Assert.True(store.TryReadSingle(key, out float v) && v >= 1f, $"Kill {k}: {key} reads {v}.");
        NumberText.TryParseInvariant(store.ReadText("moneyStr"), out double money);
        return new Progress(level, money);
    }

    static string NewLog(string path, ref long from)
    {
        if (!File.Exists(path)) return "";
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (s.Length < from) from = 0;
        s.Position = from;
        using var r = new StreamReader(s);
        string text = r.ReadToEnd();
        from = s.Length;
        return text;
    }
}

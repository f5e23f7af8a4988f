using System.Globalization;
using System.Text;
using Lumen.Desktop.GameRunner;
using Lumen.Game.Services;
using Lumen.Tests.Support;
using Entry = Lumen.Game.Services.MemoryPrefsStore.Entry;

namespace Lumen.Tests.Reliability;

/// <summary>
/// The damaged-store generator on every file of the data folder: the progress and its backup, the statistics and
/// theirs, the settings, the log, the analytics lines, the lock and an import's journal. One of them is damaged (a
/// name that is not a file, a file the player may not read, or for the stores the damaged contents of
/// <see cref="DamagedPrefs"/>), and the game's own composition opens the folder, plays and quits. Nothing may hang or
/// read a device; every readable value is kept, from the backup where the main file lost it; a name that is not a
/// file is moved aside with a warning; a file the player may not read is said as such and neither moved nor written.
/// </summary>
public sealed class DamagedFolderTests
{
    static readonly DateTime Now = new(2026, 3, 4, 15, 9, 26);

    static readonly string[] Files =
    [
        "prefs.json", "prefs.json.bak", "stats.json", "stats.json.bak", "settings.json", "lumen.log", "analytics.jsonl", "lumen.lock",
        "import.pending",
    ];

    static bool IsStore(string name) => name.StartsWith("prefs.json", StringComparison.Ordinal) || name.StartsWith("stats.json", StringComparison.Ordinal);

    static byte[] Statistics(Random rng) => Encoding.UTF8.GetBytes(
        "{\"format\":\"lumen-prefs\",\"version\":1,\"entries\":["
        + string.Join(",", new[] { "taps", "levelsCompleted", "rewardsWatched" }.Select(k => $"{{\"key\":\"{k}\",\"kind\":\"text\",\"value\":\"{rng.Next(0, 100000)}\"}}"))
        + "]}\n");

    sealed class Tally
    {
        public readonly Dictionary<string, int> ByFile = [];
        public int NotFiles, Denied, Contents, FromBackup;
    }

    [Fact]
    public void Every_file_of_the_data_folder_damaged_leaves_a_game_that_starts_and_keeps_every_readable_value()
    {
        int variants = LongForm.Pick(90, 1800);
        int seed = LongForm.Seed();
        var rng = new Random(seed);
        using var culture = new CultureScope("en-US");
        var damage = new DamagedPrefs(rng, Now);
        using var root = new ScratchFolder();
        NotRoot.OpenToAll(root.Path);
        var tally = new Tally();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int v = 0; v < variants; v++)
        {
            string dir = Path.Combine(root.Path, v.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(dir);
            NotRoot.OpenToAll(dir);
            var files = new Dictionary<string, byte[]>
            {
                ["prefs.json"] = DamagedPrefs.Bytes(damage.Saved()),
                ["prefs.json.bak"] = DamagedPrefs.Bytes(damage.Saved()),
                ["stats.json"] = Statistics(rng),
                ["stats.json.bak"] = Statistics(rng),
                ["settings.json"] = Encoding.UTF8.GetBytes("{\"format\":\"lumen-player-settings\",\"version\":1,\"settings\":{\"test.kept\":\"yes\"}}\n"),
                ["lumen.log"] = Encoding.UTF8.GetBytes("2026-03-04T15:09:26+01:00 info: an earlier line\n"),
                ["analytics.jsonl"] = Encoding.UTF8.GetBytes("{\"time\":\"2026-03-04T14:09:26.0000000Z\",\"event\":\"earlier\"}\n"),
            };
            string target = Files[rng.Next(Files.Length)];
            string what;
            foreach (var (name, bytes) in files) File.WriteAllBytes(Path.Combine(dir, name), bytes);
            if (IsStore(target) && rng.Next(2) == 0)
            {
                files[target] = damage.Next();
                File.WriteAllBytes(Path.Combine(dir, target), files[target]);
                what = "damaged contents: " + damage.Kind;
                tally.Contents++;
            }
            else
            {
                what = damage.MakeUnusable(Path.Combine(dir, target), dir);
                if (what == DamagedPrefs.Denied)
                {
                    NotRoot.GiveToNobody(dir);
                    tally.Denied++;
                }
                else
                {
                    files.Remove(target);
                    tally.NotFiles++;
                }
            }
            tally.ByFile[target] = tally.ByFile.GetValueOrDefault(target) + 1;
            try
            {
                Check(dir, target, what, files, tally);
            }
            catch (Exception e)
            {
                Assert.Fail($"Variant {v}: {target} with {what}, seed {seed}: {e.Message}\n{e.StackTrace}");
            }
        }
        LongForm.Report($"Damaged data folders: {variants} variants (seed {seed}) in {clock.Elapsed.TotalSeconds:F1} s: "
            + string.Join(", ", tally.ByFile.OrderBy(f => f.Key, StringComparer.Ordinal).Select(f => $"{f.Key} {f.Value}"))
            + $"; {tally.NotFiles} names that were not files, {tally.Denied} files the player could not read, {tally.Contents} damaged stores "
            + $"({tally.FromBackup} with values taken from the backup). Every game started and quit; nothing hung; every readable value was kept.");
    }

    /// <summary>What a store must hold after its open: the main file's readable entries and the backup's for every key it lost.</summary>
    static List<(string Key, Entry Entry)>? Expected(Dictionary<string, byte[]> files, string name, bool denied, Tally tally)
    {
        if (denied) return null; // checked apart: nothing moved, nothing written
        var main = files.TryGetValue(name, out var m) ? PrefsOracle.Read(m) : new PrefsOracle.Content(null, 0);
        var backup = files.TryGetValue(name + ".bak", out var b) ? PrefsOracle.Read(b) : new PrefsOracle.Content(null, 0);
        if (main.Complete) return main.Entries;
        if (!main.Readable) return backup.Readable ? backup.Entries : [];
        var expected = new List<(string Key, Entry Entry)>(main.Entries!);
        if (backup.Readable)
            foreach (var e in backup.Entries!)
                if (!expected.Any(x => x.Key == e.Key)) expected.Add(e);
        if (expected.Count > main.Entries!.Count) tally.FromBackup++;
        return expected;
    }

    static void Check(string dir, string target, string what, Dictionary<string, byte[]> files, Tally tally)
    {
        bool denied = what == DamagedPrefs.Denied;
        string targetPath = Path.Combine(dir, target);
        string store = target.Replace(".bak", "", StringComparison.Ordinal);
        var expectPrefs = Expected(files, "prefs.json", denied && store == "prefs.json", tally);
        var expectStats = Expected(files, "stats.json", denied && store == "stats.json", tally);
        byte[]? deniedBytes = denied ? files[target] : null;

        Exception? failure = null;
        int code = -1;
        string? saveProblem = null;
        List<(string, Entry)>? prefsHeld = null, statsHeld = null;
        string? kept = null;
        // On a thread of its own, so that an open that waits on a FIFO fails the test instead of hanging it.
        var run = new Thread(() =>
        {
            try
            {
                using var user = denied ? new NotRoot() : null;
                code = Composition.ForPlay(new PlayOptions(dir, AdsEnabled: false, Classic: false), TextWriter.Null, out var session);
                if (session == null) return;
                using (session)
                {
                    var services = session.Host.Services;
                    prefsHeld = Held((MemoryPrefsStore)services.Prefs);
                    statsHeld = Held((MemoryPrefsStore)services.Statistics);
                    kept = services.Player.GetText("test.kept", "");
                    session.Host.Start(focused: true);
                    for (int i = 0; i < 5; i++) session.Host.Frame(1f / 60f);
                    session.Host.Quit();
                    saveProblem = Lumen.Game.Scene.SaveNotice.ProblemOf(services);
                }
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        run.Start();
        Assert.True(run.Join(TimeSpan.FromSeconds(30)), "the game hung opening its data folder");
        if (failure != null) throw new Xunit.Sdk.XunitException($"the game threw: {failure}");
        Assert.Equal(0, code);

        string log = string.Concat(new[] { "lumen.log", "lumen.log.1" }.Select(n => Path.Combine(dir, n)).Where(File.Exists).Select(File.ReadAllText));
        var aside = Directory.GetFileSystemEntries(dir, "*.corrupt-*").Select(Path.GetFileName).ToList();
        if (denied)
        {
            Assert.Empty(aside);
            NotRoot.SetMode(targetPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Assert.Equal(deniedBytes, File.ReadAllBytes(targetPath));
            if (target != "lumen.log") Assert.Contains("permission denied", log, StringComparison.Ordinal);
            if (IsStore(target)) Assert.Equal($"{target} can't be read (permission denied)", saveProblem);
        }
        else if (!what.StartsWith("damaged contents", StringComparison.Ordinal))
        {
            // A name that was not a file went aside, with a warning that names it (the log's own in the new log).
            Assert.Contains(aside, a => a!.StartsWith(target + ".corrupt-", StringComparison.Ordinal));
            Assert.Contains(targetPath, log, StringComparison.Ordinal);
        }
        if (expectPrefs != null) AssertSame("prefs.json", expectPrefs, prefsHeld!);
        if (expectStats != null) AssertSame("stats.json", expectStats, statsHeld!);
        if (target != "settings.json") Assert.Equal("yes", kept);
        if (target != "lumen.log") Assert.Contains("an earlier line", log, StringComparison.Ordinal);
        if (!denied) Assert.Null(saveProblem);
    }

    static List<(string, Entry)> Held(MemoryPrefsStore store) => store.KeysInWriteOrder.Select(k => (k, store.Entries[k])).ToList();

    static void AssertSame(string store, List<(string Key, Entry Entry)> expected, List<(string Key, Entry Entry)> actual)
    {
        Assert.True(expected.Select(e => e.Key).SequenceEqual(actual.Select(e => e.Key)),
            $"{store} holds [{string.Join(", ", actual.Select(e => e.Key))}], not [{string.Join(", ", expected.Select(e => e.Key))}]");
        for (int i = 0; i < expected.Count; i++)
            Assert.True(PrefsOracle.Same(expected[i].Entry, actual[i].Entry), $"{store}: {expected[i].Key} reads {actual[i].Entry}, not {expected[i].Entry}");
    }
}

using Lumen.Game.Records;
using Lumen.Game.Services;
using Lumen.Tests.Store;

namespace Lumen.Tests.Reliability;

/// <summary>
/// A child process imports saves through the main screen's Import button over and over, and is killed with SIGKILL
/// at a random moment. After each kill the folder is opened as a start opens it (both stores, then an import a crash
/// cut short is finished): it holds one game whole, the one before or an imported one, never the progress of one
/// beside the statistics of another.
/// </summary>
public sealed class KillDuringImportTests
{
    [Fact]
    public void A_kill_during_an_import_leaves_the_old_game_or_the_new_one_never_a_mix()
    {
        int kills = LongForm.Pick(10, 120);
        int seed = LongForm.Seed();
        var rng = new Random(seed);
        using var dir = new StoreFolder();
        using (var prefs = new FilePrefsStore(dir.Path, new RecordingLog()))
        using (var stats = new FilePrefsStore(dir.Path, new RecordingLog(), fileName: "stats.json"))
        {
            var old = SaveTransfer.Read(Lumen.StoreChild.Program.SaveOf(5), out _)!;
            SaveTransfer.CopyInto(old.Prefs, prefs);
            SaveTransfer.CopyInto(old.Statistics, stats);
        }
        int finished = 0, imports = 0;
        var seen = new Dictionary<int, int>();
        for (int k = 0; k < kills; k++)
        {
            var child = ChildProcess.Start("import", dir.Path);
            using (ChildProcess.KillOnExit(child))
            {
                Assert.Equal("ready", ChildProcess.ReadLine(child));
                Thread.Sleep(rng.Next(0, 200));
                child.Kill();
                child.WaitForExit(10_000);
                while (child.StandardOutput.ReadLine() is { } line) if (line.StartsWith("imported", StringComparison.Ordinal)) imports++;
            }
            bool journal = File.Exists(Path.Combine(dir.Path, ImportJournal.FileName));
            var log = new RecordingLog();
            var p = new FilePrefsStore(dir.Path, log);
            var s = new FilePrefsStore(dir.Path, log, fileName: "stats.json");
            if (ImportJournal.FinishInterrupted(dir.Path, p, s, log)) finished++;
            Assert.False(journal && File.Exists(Path.Combine(dir.Path, ImportJournal.FileName)), "the journal outlived the start that finished it");
            int level = p.ReadInt("lvl");
            string taps = s.ReadText("taps");
            Assert.True(taps == (level * 101).ToString(System.Globalization.CultureInfo.InvariantCulture),
                $"kill {k + 1} (seed {seed}): the progress of level {level} beside the statistics of {taps} taps");
            Assert.Contains(level, new[] { 5, 11, 22 });
            seen[level] = seen.GetValueOrDefault(level) + 1;
        }
        LongForm.Report($"Kills during imports: {kills} SIGKILLs (seed {seed}), {imports} imports seen complete, {finished} cut short and finished "
            + $"at the next start; the folder held level 5 {seen.GetValueOrDefault(5)}×, 11 {seen.GetValueOrDefault(11)}×, 22 {seen.GetValueOrDefault(22)}×, "
            + "each with its own statistics.");
    }
}

/*
 * Writes far more than `RotatingFile.MaxBytes` through the log and the analytics, then reads the
 * files left on disk. At the bound the current file becomes .1, .1 becomes .2 and .2 becomes .3,
 * while what was in .3 is dropped. Each writer is disposed before its files are checked, so
 * nothing is still held open or unwritten.
 */
using Lumen.Game.Services;

namespace Lumen.Tests.Store;

/// <summary>The log and the analytics lines never grow without end: past their bound they start afresh, the last three kept.</summary>
public sealed class RotationTests
{
    /// <summary>
    /// A missing file counts as 0 bytes, so the range checks starting at 1 fail for a missing file
    /// as well as for an empty one.
    /// </summary>
    static long Size(string path) => File.Exists(path) ? new FileInfo(path).Length : 0;

    [Fact]
    public void A_log_written_past_its_bound_keeps_itself_and_three_earlier_files_each_within_it()
    {
        using var dir = new StoreFolder();
        string path = Path.Combine(dir.Path, "lumen.log");
        string line = new('x', 1000);
        // Declared outside the loop because the checks need the last number written, which is
        // `written - 1`, or 5999.
        int written = 0;
        using (var log = new ConsoleFileLog(path, TextWriter.Null))
            for (; written < 6000; written++) log.Info($"{written} {line}"); // about 6 MB
        string[] kept = [path, path + ".1", path + ".2", path + ".3"];
        foreach (string f in kept) Assert.InRange(Size(f), 1, RotatingFile.MaxBytes);
        Assert.False(File.Exists(path + ".4"));
        // The newest lines are in the file, in order, the ones before them in .1; the oldest are gone.
        string[] last = File.ReadAllLines(path);
        Assert.EndsWith($"info: {written - 1} {line}", last[^1], StringComparison.Ordinal);
        // A line splits at spaces into a leading stamp, "info:", the number and the x's, so index
        // 2 is the number.
        int firstHere = int.Parse(last[0].Split(' ')[2], System.Globalization.CultureInfo.InvariantCulture);
        // If the current file starts at entry n, .1 must end at n - 1: no entry is lost or doubled
        // where the files meet.
        Assert.EndsWith($"info: {firstHere - 1} {line}", File.ReadAllLines(path + ".1")[^1], StringComparison.Ordinal);
        Assert.DoesNotContain($"info: 0 {line}", File.ReadAllText(path + ".3"), StringComparison.Ordinal);
    }

    [Fact]
    public void A_log_already_past_its_bound_at_the_start_is_kept_as_the_first_earlier_one()
    {
        using var dir = new StoreFolder();
        string path = Path.Combine(dir.Path, "lumen.log");
        File.WriteAllText(path, new string('y', (int)RotatingFile.MaxBytes + 10));
        File.WriteAllText(path + ".1", "older");
        using (var log = new ConsoleFileLog(path, TextWriter.Null)) log.Info("a new run");
        Assert.Contains("a new run", File.ReadAllText(path), StringComparison.Ordinal);
        // The oversized file is moved whole, neither cut nor split, and the former .1 shifts to .2
        // instead of being overwritten.
        Assert.Equal(RotatingFile.MaxBytes + 10, Size(path + ".1"));
        Assert.Equal("older", File.ReadAllText(path + ".2"));
    }

    [Fact]
    public void The_analytics_lines_are_kept_within_the_same_bound()
    {
        using var dir = new StoreFolder();
        string path = Path.Combine(dir.Path, "analytics.jsonl");
        // Each event name has at least 106 characters, so 40,000 of them pass 4 MB, enough to fill
        // the file and three earlier ones.
        using (var analytics = new JsonLinesAnalytics(path))
            for (int i = 0; i < 40_000; i++) Assert.Equal(Lumen.Game.Platform.AnalyticsResult.Ok, analytics.RecordEvent("Level" + i + new string('z', 100)));
        foreach (string f in new[] { path, path + ".1", path + ".2", path + ".3" }) Assert.InRange(Size(f), 1, RotatingFile.MaxBytes);
        Assert.False(File.Exists(path + ".4"));
        Assert.Contains("Level39999", File.ReadLines(path).Last(), StringComparison.Ordinal);
        // Each file is whole lines of JSON.
        foreach (string l in File.ReadLines(path + ".1")) System.Text.Json.JsonDocument.Parse(l).Dispose();
    }
}

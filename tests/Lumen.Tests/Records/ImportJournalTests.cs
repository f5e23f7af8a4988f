/*
 * Checks that an import replaces progress and statistics together, though each is kept in a file
 * store of its own. Every test starts from a folder holding an old game (level 3, 30 taps) and
 * ends by reopening that folder to see what reached the disk. One cuts an import short at three
 * points and lets the journal finish it at the next start, one drives the import through the
 * game's own buttons, and one plants a journal that breaks off mid-text. Levels and taps differ
 * between the old and new game, so a half-done import would show as a mixed pair.
 */
using Lumen.Game.Records;
using Lumen.Game.Services;
using Lumen.Tests.Store;
using Lumen.Tests.Support;

namespace Lumen.Tests.Records;

/// <summary>An import lands in the progress's store and the statistics' store as one, even when a crash comes between them.</summary>
public sealed class ImportJournalTests
{
    /// <summary>
    /// Only the level and the money vary between games; the other keys get the same fixed values in
    /// each.
    /// </summary>
    static MemoryPrefsStore Progress(int level, string money)
    {
        var s = new MemoryPrefsStore();
        s.WriteText("moneyStr", money);
        s.WriteInt("lvl", level);
        foreach (string key in new[] { "damageinc", "moneyinc", "offlineinc" }) s.WriteSingle(key, 1f);
        foreach (string key in new[] { "cost1Str", "cost2Str", "cost3Str", "maxstr" }) s.WriteText(key, "100");
        return s;
    }

    static MemoryPrefsStore Counts(long taps)
    {
        var s = new MemoryPrefsStore();
        s.WriteText("taps", taps.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return s;
    }

    /// <summary>A folder holding the old game: level 3 with 30 taps.</summary>
    static StoreFolder OldGame()
    {
        // The caller owns the returned folder and disposes it. Both stores are disposed before the
        // return, so the tests can open their own on the same files.
        var dir = new StoreFolder();
        using (var prefs = new FilePrefsStore(dir.Path, new RecordingLog())) SaveTransfer.CopyInto(Progress(3, "30"), prefs);
        using (var stats = new FilePrefsStore(dir.Path, new RecordingLog(), fileName: "stats.json")) SaveTransfer.CopyInto(Counts(30), stats);
        return dir;
    }

    /// <summary>
    /// Goes through the export text and back, so the tests import what a reader makes of that text,
    /// not the stores themselves.
    /// </summary>
    static SaveTransfer.Imported NewGame() => SaveTransfer.Read(SaveTransfer.Export(Progress(77, "7700"), Counts(7700)), out _)!;

    /// <summary>
    /// Opens new stores on the folder, so the answer comes from the files and not from what another
    /// store still holds in memory.
    /// </summary>
    static (int Level, string Taps) Holds(string dir)
    {
        var prefs = new FilePrefsStore(dir, new RecordingLog());
        var stats = new FilePrefsStore(dir, new RecordingLog(), fileName: "stats.json");
        return (prefs.ReadInt("lvl"), stats.ReadText("taps"));
    }

    [Theory]
    [InlineData("after the journal")]
    [InlineData("after the statistics")]
    [InlineData("after the progress")]
    public void A_crash_in_the_middle_of_an_import_leaves_the_new_game_whole_at_the_next_start(string crash)
    {
        using var dir = OldGame();
        var save = NewGame();
        var log = new RecordingLog();
        Assert.True(ImportJournal.Begin(dir.Path, save, log));
        // The import as the game runs it, cut short where the crash comes.
        {
            // Nothing disposes these two stores, so the Flush calls alone mark how far the import
            // got: neither store, the statistics only (7700 taps beside level 3), or both.
            var prefs = new FilePrefsStore(dir.Path, log);
            var stats = new FilePrefsStore(dir.Path, log, fileName: "stats.json");
            SaveTransfer.CopyInto(save.Prefs, prefs);
            SaveTransfer.CopyInto(save.Statistics, stats);
            if (crash != "after the journal") stats.Flush();
            if (crash == "after the progress") prefs.Flush();
        }
        // The next start: its stores, then the journal.
        var nextLog = new RecordingLog();
        var p = new FilePrefsStore(dir.Path, nextLog);
        var s = new FilePrefsStore(dir.Path, nextLog, fileName: "stats.json");
        Assert.True(ImportJournal.FinishInterrupted(dir.Path, p, s, nextLog));
        // Checked twice: in the stores the starting game would go on using, then on disk through
        // Holds.
        Assert.Equal((77, "7700"), (p.ReadInt("lvl"), s.ReadText("taps")));
        Assert.Equal((77, "7700"), Holds(dir.Path));
        Assert.False(File.Exists(Path.Combine(dir.Path, ImportJournal.FileName)));
        Assert.Contains(nextLog.Warnings, w => w.Contains("cut short", StringComparison.Ordinal));
    }

    [Fact]
    public void The_game_imports_through_the_journal_and_leaves_none_behind()
    {
        using var dir = OldGame();
        var prefs = new FilePrefsStore(dir.Path, new RecordingLog());
        var stats = new FilePrefsStore(dir.Path, new RecordingLog(), fileName: "stats.json");
        var fx = new GameFixture(prefs, statistics: stats);
        fx.Frames(1);
        // The import takes its text from the clipboard, and each press gets a frame before the
        // next, since the statistics panel must be open before its import button is clicked, and
        // the confirmation comes after that.
        fx.Host.Services.Clipboard.SetText(SaveTransfer.Export(Progress(77, "7700"), Counts(7700)));
        fx.Host.KeyDown(Lumen.Game.Platform.GameKey.S);
        fx.Frames(1);
        fx.Host.Click(fx.Screen.ImportButton);
        fx.Frames(1);
        fx.Host.Click(fx.Screen.ImportConfirm);
        fx.Frames(1);
        Assert.Equal(77, fx.Hb.lvl);
        // The game's own stores are still open and undisposed here, so the import itself must have
        // written both files.
        Assert.Equal((77, "7700"), Holds(dir.Path));
        Assert.False(File.Exists(Path.Combine(dir.Path, ImportJournal.FileName)));
        // A start on that folder finds no import to finish.
        Assert.False(ImportJournal.FinishInterrupted(dir.Path, new FilePrefsStore(dir.Path, new RecordingLog()),
            new FilePrefsStore(dir.Path, new RecordingLog(), fileName: "stats.json"), new RecordingLog()));
    }

    [Fact]
    public void A_journal_that_does_not_read_is_moved_aside_and_the_old_game_stays()
    {
        using var dir = OldGame();
        // Cut off inside a key name, so it is not valid JSON and there is no save to recover from
        // it.
        File.WriteAllText(Path.Combine(dir.Path, ImportJournal.FileName), "{\"format\":\"lumen-save\",\"vers");
        var log = new RecordingLog();
        var p = new FilePrefsStore(dir.Path, log);
        var s = new FilePrefsStore(dir.Path, log, fileName: "stats.json");
        Assert.False(ImportJournal.FinishInterrupted(dir.Path, p, s, log));
        Assert.Equal((3, "30"), Holds(dir.Path));
        Assert.Single(Directory.GetFiles(dir.Path, ImportJournal.FileName + ".corrupt-*"));
    }
}

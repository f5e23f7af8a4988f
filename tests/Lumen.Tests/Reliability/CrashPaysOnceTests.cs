using System.Diagnostics;
using System.Globalization;
using Lumen.Game.Offline;
using Lumen.Game.Services;
using Lumen.Game.Text;
using Lumen.Tests.Store;

namespace Lumen.Tests.Reliability;

/// <summary>
/// The real main screen in a child process on one data folder, started again and again after an absence and killed
/// with SIGKILL at a random moment while it collects its offline earnings and autosaves. Whatever instant the kill
/// hits, the folder holds one moment of the game: the money and the payout still waiting together are worth what the
/// state before the run was worth plus that run's absence, or the run left no save and nothing changed. Over the
/// series the money paid is what the absences pay, each once. 8 kills in the short form, 200 with LUMEN_LONG=1.
/// </summary>
public sealed class CrashPaysOnceTests
{
    /// <summary>What the folder holds: money, the payout waiting on the panel, the last-seen stamp's text and time.</summary>
    readonly record struct Saved(double Money, float Waiting, string? StampText, DateTime? Stamp);

    static Saved Read(string folder)
    {
        var store = FilePrefsStore.ReadOnly(folder, out var source);
        Assert.NotEqual(PrefsSource.Salvaged, source);
        double money = NumberText.TryParseInvariant(store.ReadText("moneyStr"), out double m) ? m : 0;
        float waiting = store.TryReadSingle("OFFLINE_PENDING", out float w) ? w : 0f;
        if (!store.Contains("LAST_LOGIN")) return new(money, waiting, null, null);
        string text = store.ReadText("LAST_LOGIN");
        var culture = CultureInfo.GetCultureInfo(store.ReadText("LAST_LOGIN_CULTURE"));
        Assert.True(DateTime.TryParseExact(text, "G", culture, DateTimeStyles.None, out var stamp), $"The stamp \"{text}\" does not read.");
        return new(money, waiting, text, stamp);
    }

    [Fact]
    public void A_game_killed_at_any_moment_pays_every_absence_once()
    {
        int kills = LongForm.Pick(8, 200);
        int seed = LongForm.Seed();
        var rng = new Random(seed);
        using var folder = new StoreFolder();
        var watch = Stopwatch.StartNew();
        var before = Read(folder.Path);
        var lastStart = new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Local);
        long paid = 0;
        int savedRuns = 0, unsavedRuns = 0, leftWaiting = 0;

        for (int k = 0; k < kills; k++)
        {
            // The absence counts from the last save the folder holds: what the game played after it is lost with it.
            var away = TimeSpan.FromMinutes(rng.Next(1, 600)) + TimeSpan.FromSeconds(rng.Next(60));
            var start = (before.Stamp ?? lastStart) + away;
            int payout = before.Stamp == null ? 0 : OfflineEarnings.Payout(away.TotalSeconds, 1f);

            using var child = ChildProcess.Start("play", folder.Path, start.Ticks.ToString(CultureInfo.InvariantCulture),
                rng.Next().ToString(CultureInfo.InvariantCulture));
            using var killer = ChildProcess.KillOnExit(child);
            string? ready = ChildProcess.ReadLine(child, 60);
            if (ready != "ready")
            {
                child.Kill();
                Assert.Fail($"Kill {k}: the game did not start ({ready}): {child.StandardError.ReadToEnd()}");
            }
            // Its log goes to stderr; read it away so that a full pipe never holds the game up.
            _ = child.StandardError.ReadToEndAsync();
            Thread.Sleep(rng.Next(0, 400));
            child.Kill(); // SIGKILL: no quit path, no last save
            child.WaitForExit();

            var after = Read(folder.Path);
            if (after.StampText == before.StampText)
            {
                Assert.True(after.Money == before.Money && after.Waiting == before.Waiting,
                    $"Kill {k} (seed {seed}): the folder's stamp did not move, but its money went from {before} to {after}.");
                unsavedRuns++;
            }
            else
            {
                // Collected or still waiting, the absence is in the folder exactly once.
                Assert.True(after.Money + after.Waiting == before.Money + before.Waiting + payout,
                    $"Kill {k} (seed {seed}): {before} and an absence of {away} paying {payout} became {after}.");
                Assert.True(after.Stamp >= start, $"Kill {k}: the stamp {after.StampText} is older than the start at {start}.");
                paid += payout;
                savedRuns++;
                if (after.Waiting > 0) leftWaiting++;
            }
            before = after;
            lastStart = start;
        }

        Assert.Equal(paid, before.Money + before.Waiting);
        LongForm.Report($"Crashes after collecting: {kills} SIGKILLs of the main screen in a child process (seed {seed}) in {watch.Elapsed.TotalSeconds:F1} s; "
            + $"{savedRuns} runs saved before the kill ({leftWaiting} with the payout still waiting), {unsavedRuns} did not; "
            + $"the absences paid {paid} and the folder holds {before.Money + before.Waiting}: every absence paid once.");
    }
}

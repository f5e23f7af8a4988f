using System.Globalization;
using Lumen.Game.Platform;
using Lumen.Game.Services;

namespace Lumen.Tests.Reliability;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    // Memory figures are process-wide: nothing else may run beside the measured test.
    public const string Name = "Reliability, alone";
}

/// <summary>
/// A day of play at 60 frames per second (LUMEN_LONG=1; one hour in the short form) on the game's own services: the
/// file store in a data folder, the simulated ad service on the host, the analytics lines and the log file. A bot
/// taps, buys, takes every boost, bonus, level skip and doubled offline payout by watching the ad to its end (or
/// skips it now and then), closes the interstitials, and leaves and comes back every hour. After every frame the
/// controller's invariants hold; the sequences, particles and overlays do not pile up; and the memory after
/// warm-up stays within 5 %.
/// </summary>
[Collection(AloneCollection.Name)]
public sealed class LongRunTests
{
    const float Dt = 1f / 60f;

    [Fact]
    public void A_day_of_play_keeps_the_invariants_and_its_memory()
    {
        double hours = LongForm.Pick(1.0, 24.0);
        double warmUpHours = LongForm.Pick(0.25, 1.0);
        int seed = LongForm.Seed();
        var rng = new Random(seed);
        using var folder = new ScratchFolder();
        using var log = new ConsoleFileLog(folder.File(DataFolder.LogFileName), TextWriter.Null);
        using var analytics = new JsonLinesAnalytics(folder.File(DataFolder.AnalyticsFileName));
        var store = new FilePrefsStore(folder.Path, log);
        var ads = new SimulatedAdService(new SimulatedAdOptions { Seed = seed, FailureRate = 0.05 });
        var rig = new GameRig(store, new DateTime(2026, 8, 1, 8, 0, 0), ads, log, analytics);
        var host = rig.Host;
        var hb = rig.Hb;
        var s = rig.Screen;
        SceneObject[] upgrades = [s.Upgrade1, s.Upgrade2, s.Upgrade3];
        SceneObject[] adButtons = [s.IncomeBoost, s.TapBoost, s.BounceOffer, s.SkipLevel];
        int objects = Count(host.Root, _ => true), particles = Count(host.Root, o => o.Get<ParticleEffect>() != null);

        long frames = (long)Math.Round(hours * 3600 * 60), warmUpFrames = (long)Math.Round(warmUpHours * 3600 * 60);
        long framesPerHour = 3600 * 60;
        long taps = 0, purchases = 0, adsWatched = 0, adsSkipped = 0, absences = 0, collected = 0, ticked = 0;
        int maxSequences = 0;
        double nextTap = 0, time = 0;
        MemorySample? warm = null;
        var samples = new List<MemorySample>();
        var watch = System.Diagnostics.Stopwatch.StartNew();

        host.Start(focused: true);
        for (long f = 0; f < frames; f++)
        {
            time += Dt;
            if (ads.IsActive)
            {
                // Watch to the end, or skip one ad in ten as soon as Skip shows.
                if (ads.CanClose) { host.Click(SimulatedAdService.CloseButtonRect.CenterX, SimulatedAdService.CloseButtonRect.CenterY); adsWatched++; }
                else if (ads.CanSkip && rng.Next(600) == 0) { host.Click(SimulatedAdService.SkipButtonRect.CenterX, SimulatedAdService.SkipButtonRect.CenterY); adsSkipped++; }
            }
            else
            {
                while (nextTap <= time)
                {
                    host.Click(s.TapArea);
                    taps++;
                    nextTap += -Math.Log(1 - rng.NextDouble()) / 5.0; // five taps a second on average
                }
                if (s.OfflinePanel.ActiveInHierarchy)
                {
                    host.Click(rng.Next(2) == 0 ? s.Collect : s.CollectTwice);
                    collected++;
                }
                foreach (var card in upgrades)
                    if (card.Get<ButtonWidget>() is { Interactable: true }) { host.Click(card); purchases++; break; }
                if (rng.Next(1200) == 0)
                {
                    var b = adButtons[rng.Next(adButtons.Length)];
                    if (b.ActiveInHierarchy && b.Get<ButtonWidget>() is { Interactable: true }) host.Click(b);
                }
            }
            // Every hour the player leaves for a while and comes back.
            if (f % framesPerHour == framesPerHour / 2)
            {
                host.SetFocus(false);
                host.Frame(Dt);
                rig.Clock.Advance(TimeSpan.FromMinutes(rng.Next(1, 240)));
                host.SetFocus(true);
                absences++;
            }

            long before = host.TickedFrames;
            host.Frame(Dt);
            rig.Clock.Advance(TimeSpan.FromSeconds(Dt));
            if (host.TickedFrames > before)
            {
                ticked++;
                if (Invariants.AfterTick(hb) is { } broken) Assert.Fail($"Frame {f} (seed {seed}): {broken}");
            }
            int running = host.RunningSequenceCount;
            if (running > maxSequences) maxSequences = running;

            if (f + 1 == warmUpFrames) samples.Add((warm = MemorySample.Take((f + 1) / (double)framesPerHour)).Value);
            else if ((f + 1) % framesPerHour == 0 || f + 1 == frames) samples.Add(MemorySample.Take((f + 1) / (double)framesPerHour));
        }
        watch.Stop();
        host.Quit();

        var last = samples[^1];
        string figures = string.Join("; ", samples.Select(m => $"{m.AtHours:0.##} h: heap {MemorySample.Mb(m.Managed)}, working set {MemorySample.Mb(m.WorkingSet)}"));
        double heapGrowth = (last.Managed - warm!.Value.Managed) / (double)warm.Value.Managed;
        double setGrowth = (last.WorkingSet - warm.Value.WorkingSet) / (double)warm.Value.WorkingSet;
        var afterWarmUp = samples.Where(m => m.AtHours >= warm.Value.AtHours).ToList();
        long setLow = afterWarmUp.Min(m => m.WorkingSet), setHigh = afterWarmUp.Max(m => m.WorkingSet);
        LongForm.Report(string.Create(CultureInfo.InvariantCulture,
            $"Long run: {hours:0.##} h of game time (seed {seed}), {frames} frames ({ticked} ticked) in {watch.Elapsed.TotalSeconds:F1} s "
            + $"({frames / watch.Elapsed.TotalSeconds:F0} frames/s); {taps} taps, {purchases} purchases, {adsWatched} ads watched to the end, "
            + $"{adsSkipped} skipped, {ads.ShownCount} shown, {absences} absences, {collected} offline payouts collected; level {hb.lvl}, money {hb.money:0.##}; "
            + $"at most {maxSequences} timed sequences at once; heap after warm-up {heapGrowth:+0.0%;-0.0%}, working set {setGrowth:+0.0%;-0.0%} "
            + $"(after warm-up between {MemorySample.Mb(setLow)} and {MemorySample.Mb(setHigh)}). {figures}"));

        Assert.True(maxSequences <= 6, $"{maxSequences} timed sequences ran at once");
        Assert.Equal(objects, Count(host.Root, _ => true));
        Assert.Equal(particles, Count(host.Root, o => o.Get<ParticleEffect>() != null));
        Assert.Single(host.Overlays);
        Assert.True(ads.ShownCount > 0 && purchases > 0 && collected > 0, "the bot did not play every part of the game");
        // The store the game saves through keeps no history of its writes: one would grow for as long as the game runs.
        Assert.Empty(store.WriteLog);
        Assert.True(heapGrowth <= 0.05, $"the managed heap grew by {heapGrowth:P1} after warm-up: {figures}");
    }

    static int Count(SceneObject o, Func<SceneObject, bool> which)
    {
        int n = which(o) ? 1 : 0;
        foreach (var c in o.Children) n += Count(c, which);
        return n;
    }
}

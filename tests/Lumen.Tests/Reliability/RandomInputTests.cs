using Lumen.Game.Platform;
using Lumen.Game.Services;

namespace Lumen.Tests.Reliability;

/// <summary>
/// A long run of random input: clicks on buttons and anywhere (also off the canvas), presses without releases,
/// every key, typed text, focus losses and gains, minimising, the clock jumping either way, and frames of odd
/// lengths (0, negative, not-a-number, seconds long), with the simulated ads and their overlay in the way. Nothing
/// may crash and the controller's invariants hold after every ticked frame.
/// </summary>
public sealed class RandomInputTests
{
    [Fact]
    public void Random_clicks_keys_text_and_focus_over_a_long_run_never_crash_or_break_the_state()
    {
        double hours = LongForm.Pick(0.25, 6.0);
        int seed = LongForm.Seed();
        var rng = new Random(seed);
        var ads = new SimulatedAdService(new SimulatedAdOptions { Seed = seed, FailureRate = 0.1, LoadSeconds = 2 });
        var log = new CountingLog();
        var rig = new GameRig(new MemoryPrefsStore(), new DateTime(2026, 7, 1, 18, 0, 0), ads, log);
        var host = rig.Host;
        var hb = rig.Hb;
        var buttons = new List<SceneObject>();
        Collect(host.Root, buttons);
        var keys = Enum.GetValues<GameKey>();
        string[] texts = ["a", "reset", "level", "ads", "flag", " ", "😀", "\u202E", "\uD800", "\0", "kpm", "12345678901234567890"];
        float[] oddFrames = [0f, -1f, float.NaN, 1e-7f, 0.2f, 1f / 3f, 0.5f, 5f, float.PositiveInfinity];

        host.Start(focused: true);
        long frames = 0, clicks = 0, keyPresses = 0, focusChanges = 0, ticked = 0, overlayClicks = 0;
        int maxSequences = 0;
        double end = hours * 3600;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (host.GameTime < end)
        {
            int events = rng.Next(100) < 30 ? rng.Next(1, 6) : 0;
            for (int e = 0; e < events; e++)
            {
                int r = rng.Next(100);
                if (r < 55)
                {
                    var target = buttons[rng.Next(buttons.Count)].DrawnRect;
                    host.Click(target.X + (float)rng.NextDouble() * target.Width, target.Y + (float)rng.NextDouble() * target.Height);
                    clicks++;
                }
                else if (r < 65)
                {
                    float x = (float)(rng.NextDouble() * 700 - 80), y = (float)(rng.NextDouble() * 1200 - 120);
                    if (rng.Next(3) == 0) host.PointerDown(x, y);
                    else if (rng.Next(2) == 0) host.PointerUp(x, y);
                    else host.Click(x, y);
                    clicks++;
                }
                else if (r < 75 && ads.IsActive)
                {
                    // The player on the ad overlay: Close when it is over, Skip otherwise, or a stray press.
                    var rect = rng.Next(3) switch { 0 => SimulatedAdService.CloseButtonRect, 1 => SimulatedAdService.SkipButtonRect, _ => new RectF(0, 300, 540, 300) };
                    host.Click(rect.CenterX, rect.CenterY);
                    overlayClicks++;
                }
                else if (r < 88)
                {
                    host.KeyDown(keys[rng.Next(keys.Length)]);
                    keyPresses++;
                }
                else if (r < 95) host.TextInput(texts[rng.Next(texts.Length)]);
                else if (r < 98)
                {
                    host.SetFocus(rng.Next(3) != 0);
                    rig.Clock.Advance(TimeSpan.FromMinutes(rng.Next(-600, 3000))); // away, or the clock set back
                    focusChanges++;
                }
                else host.Minimized = rng.Next(4) == 0;
            }
            // The player comes back after a second or two.
            if (!host.HasFocus && rng.Next(90) == 0) host.SetFocus(true);
            if (host.Minimized && rng.Next(90) == 0) host.Minimized = false;
            if (ads.IsActive && ads.CanClose && rng.Next(30) == 0) host.Click(SimulatedAdService.CloseButtonRect.CenterX, SimulatedAdService.CloseButtonRect.CenterY);

            float dt = rng.Next(200) == 0 ? oddFrames[rng.Next(oddFrames.Length)] : 1f / 60f;
            long before = host.TickedFrames;
            try
            {
                host.Frame(dt);
            }
            catch (Exception ex)
            {
                Assert.Fail($"Frame {frames} (seed {seed}) crashed: {ex}");
            }
            frames++;
            rig.Clock.Advance(TimeSpan.FromSeconds(float.IsFinite(dt) && dt > 0 ? dt : 0));
            if (host.TickedFrames > before)
            {
                ticked++;
                if (Invariants.AfterTick(hb) is { } broken) Assert.Fail($"Frame {frames} (seed {seed}): {broken}");
            }
            maxSequences = Math.Max(maxSequences, host.RunningSequenceCount);
            // Every frame that is not ticked still moves presentation; a frame that never ticks would stall the run.
            if (frames > 50_000_000) Assert.Fail("The run does not advance.");
        }

        Assert.True(maxSequences < 40, $"{maxSequences} timed sequences ran at once");
        LongForm.Report($"Random input: {hours:0.##} h of game time (seed {seed}) in {watch.Elapsed.TotalSeconds:F1} s: {frames} frames ({ticked} ticked), "
            + $"{clicks} clicks and presses, {overlayClicks} on the ad overlay, {keyPresses} keys, {focusChanges} focus changes with clock jumps, "
            + $"{ads.ShownCount} ads shown; reached level {hb.lvl} with ${hb.money:0.##}; at most {maxSequences} timed sequences at once; "
            + $"{log.Warnings} warnings; no crash, invariants held after every ticked frame.");
    }

    static void Collect(SceneObject o, List<SceneObject> into)
    {
        if (o.Get<ButtonWidget>() != null) into.Add(o);
        foreach (var c in o.Children) Collect(c, into);
    }
}

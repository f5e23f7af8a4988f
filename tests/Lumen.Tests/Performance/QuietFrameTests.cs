using Lumen.Game.Platform;
using Lumen.Tests.Support;

namespace Lumen.Tests.Performance;

/// <summary>
/// The window sleeps while the host says the coming frames are quiet. A frame that changes the picture must never
/// come inside a stretch the host called quiet, or the screen would show it late.
/// </summary>
public sealed class QuietFrameTests
{
    const float Dt = 1f / 60f;

    /// <summary>Steps frames and checks every change of the picture against the quiet time announced before it.</summary>
    static (int dirty, int quiet) Watch(SceneHost host, int frames, Func<int, bool>? everyFrame = null)
    {
        double quietUntil = double.NegativeInfinity;
        int dirty = 0, quiet = 0;
        for (int i = 0; i < frames; i++)
        {
            // Input wakes the window at once: what follows it is not held to the quiet time announced before.
            if (everyFrame?.Invoke(i) == true) quietUntil = double.NegativeInfinity;
            if (host.GameTime >= quietUntil)
            {
                double q = host.QuietSeconds();
                quietUntil = host.GameTime + q;
            }
            if (host.GameTime + Dt <= quietUntil) quiet++;
            host.ConsumeDirty();
            double before = host.GameTime;
            host.Frame(Dt);
            if (host.ConsumeDirty())
            {
                dirty++;
                Assert.True(host.GameTime >= quietUntil - 1e-9 || host.IsAnimating,
                    $"frame {i} at {before:F3} s changed the picture inside a quiet stretch ending at {quietUntil:F3} s");
                quietUntil = double.NegativeInfinity;
            }
        }
        return (dirty, quiet);
    }

    [Fact]
    public void An_idle_game_is_quiet_between_its_clock_driven_changes()
    {
        var fx = new GameFixture();
        fx.Frames(5);
        var (dirty, quiet) = Watch(fx.Host, 60 * 120);
        // The bar settles, the bounce offer comes: the rest of the two minutes is quiet.
        Assert.True(quiet > 60 * 100, $"only {quiet} of {60 * 120} frames were quiet ({dirty} changed the picture)");
    }

    [Fact]
    public void Taps_boosts_and_countdowns_change_the_picture_only_outside_quiet_stretches()
    {
        var fx = new GameFixture();
        fx.Frames(5);
        fx.Hb.money = 1000;
        fx.Frames(1);
        Watch(fx.Host, 60 * 200, i =>
        {
            // Boosts start from a click handler; taps and a purchase come as clicks.
            if (i == 60) { fx.Hb.startX2(); return true; }
            if (i == 90) { fx.Hb.startX3(); return true; }
            if (i % 700 == 0) { fx.Host.Click(fx.Screen.TapArea); return true; }
            if (i == 3000) { fx.Host.Click(fx.Screen.Upgrade1); return true; }
            return false;
        });
    }

    [Fact]
    public void With_its_progress_saved_and_the_offer_up_an_idle_game_sleeps_to_the_interstitial_clock_yet_still_autosaves()
    {
        var fx = new GameFixture();
        fx.Run(12); // the bar settles; the first bounce check puts the offer up
        Assert.True(fx.Hb.done && fx.Hb.bouncego!.Active);
        fx.Run(31); // an autosave has written the progress as it stands

        // Neither the next autosave nor the next bounce check would change anything: only the interstitial
        // clock (120 s after start) is announced.
        double quiet = fx.Host.QuietSeconds();
        Assert.Equal(120 - fx.Hb.stopwatch, quiet, 1e-3);

        // The frames of that stretch are stepped all the same: the autosave still runs on time.
        int flushes = fx.Store.FlushCount;
        fx.Run(31);
        Assert.True(fx.Store.FlushCount > flushes);

        // New progress to save, or a new amount for the offer, is announced again.
        fx.Hb.money += 5;
        Assert.InRange(fx.Host.QuietSeconds(), 0, 30);
        fx.Run(31);
        fx.Hb.cost1 += 1;
        Assert.InRange(fx.Host.QuietSeconds(), 0, 10);
    }
}

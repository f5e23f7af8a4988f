using Lumen.Game.Controller;
using Lumen.Tests.Support;

namespace Lumen.Tests.Controller;

/// <summary>
/// Each timed rule's period lives in one table: the tick runs the rule by it and the idle window wakes for it by
/// it. Changing a period in the table must move both, or the window would sleep through the rule.
/// </summary>
public sealed class TimedRulesTests
{
    /// <summary>A started game with the given periods, run until its bar settles and the bounce offer is up.</summary>
    static GameFixture Settled(TimedRules rules)
    {
        var fx = new GameFixture(start: false);
        fx.Hb.Rules = rules;
        fx.Host.Start(true);
        fx.Until(() => fx.Hb.done && fx.Hb.bouncego!.Active, "the bounce offer is up", seconds: rules.BounceCheck + 1);
        fx.Run(0.5); // the bar has settled
        return fx;
    }

    [Fact]
    public void The_interstitial_clock_follows_the_table()
    {
        var fx = Settled(TimedRules.Game with { Interstitial = 45f, Autosave = 1000 });
        fx.AdService.ReadyAll();
        fx.Hb.SaveProgress(); // nothing to autosave: only the interstitial clock is due

        double quiet = fx.Host.QuietSeconds();
        Assert.Equal(45 - fx.Hb.stopwatch, quiet, 1e-3);
        fx.Run(quiet - 0.1);
        Assert.DoesNotContain(ScriptedAdService.Interstitial, fx.AdService.Shown);
        fx.Run(0.2);
        Assert.Contains(ScriptedAdService.Interstitial, fx.AdService.Shown);
    }

    [Fact]
    public void The_autosave_follows_the_table()
    {
        var fx = Settled(TimedRules.Game with { Autosave = 7, Interstitial = 1000 });
        fx.Hb.money += 5; // progress not saved yet

        double quiet = fx.Host.QuietSeconds();
        Assert.InRange(quiet, 0.01, 7);
        int flushes = fx.Store.FlushCount;
        fx.Run(quiet - 0.05);
        Assert.Equal(flushes, fx.Store.FlushCount);
        fx.Run(0.1);
        Assert.Equal(flushes + 1, fx.Store.FlushCount);
    }

    [Fact]
    public void The_bounce_check_follows_the_table()
    {
        var fx = Settled(TimedRules.Game with { BounceCheck = 3, Interstitial = 1000, Autosave = 1000 });
        fx.Hb.SaveProgress();
        fx.Hb.bouncego!.Hide(); // the next check shows it again

        double quiet = fx.Host.QuietSeconds();
        Assert.Equal(3 - fx.Hb.timer, quiet, 1e-3);
        fx.Run(quiet - 0.05);
        Assert.False(fx.Hb.bouncego.Active);
        fx.Run(0.1);
        Assert.True(fx.Hb.bouncego.Active);
    }

    [Fact]
    public void A_boost_lasts_the_table_s_period()
    {
        var fx = Settled(TimedRules.Game with { Boost = 20f });
        fx.Hb.startX2();
        Assert.Equal(2, fx.Hb.addX2);
        fx.Run(19.9);
        Assert.Equal(2, fx.Hb.addX2);
        fx.Run(0.2);
        Assert.Equal(1, fx.Hb.addX2);
        Assert.False(fx.Hb.timerIsRunning1);
    }
}

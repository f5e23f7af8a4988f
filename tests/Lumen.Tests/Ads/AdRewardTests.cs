/*
 * Checks what each rewarded ad does to the controller once it has been watched. A test asks for
 * the ad by a click or a direct call, confirms that nothing is paid yet, then sends the finish
 * through the scripted service and compares money, clocks, flags and panels. Frames are run only
 * where the screen or the controller has to act, since they also move the game's clocks.
 */
using Lumen.Game.Platform;
using Lumen.Game.Ads;
using Lumen.Game.Controller;
using Lumen.Game.Services;
using Lumen.Tests.Support;
using static Lumen.Tests.Support.ScriptedAdService;

namespace Lumen.Tests.Ads;

public class AdRewardTests
{
    /// <summary>
    /// Makes each placement ready up front, so a request is shown at once instead of being refused
    /// and left pending.
    /// </summary>
    static GameFixture Ready()
    {
        var fx = new GameFixture();
        fx.AdService.ReadyAll();
        return fx;
    }

    /// <summary>
    /// The pay is the plain sum of the three costs: 1 + 1 + 1 = 3, and 2.5 + 40 + 1000000 =
    /// 1000042.5. Doubles hold these values exactly, so no tolerance is needed.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 3)]
    [InlineData(2.5, 40, 1e6, 1000042.5)]
    public void Bounce_pays_the_three_prices_hides_the_offer_and_restarts_its_clock(double c1, double c2, double c3, double paid)
    {
        var fx = Ready();
        var hb = fx.Hb;
        hb.money = 10;
        hb.timer = 7f;
        fx.Screen.BounceOffer.Show();
        fx.Host.Click(fx.Screen.BounceOffer);
        // The click takes effect with the next frame, so the show can be checked only after it.
        fx.Frames(1);
        Assert.Equal([Rewarded], fx.AdService.Shown);

        // Prices are read when the reward runs, not when it was asked for.
        (hb.cost1, hb.cost2, hb.cost3) = (c1, c2, c3);
        // Read again after the frame rather than taken as the 10 set above, because a frame may
        // change the money.
        double before = hb.money;
        fx.AdService.Finish(Rewarded, AdShowResult.Finished);
        Assert.Equal(before + paid, hb.money);
        Assert.False(fx.Screen.BounceOffer.Active);
        Assert.Equal(0f, hb.timer);
    }

    [Fact]
    public void A_skipped_bounce_changes_nothing_in_the_controller()
    {
        var fx = Ready();
        fx.Hb.money = 10;
        fx.Hb.timer = 7f;
        fx.Screen.BounceOffer.Show();
        fx.Screen.Ads.bounceadd();
        fx.AdService.Finish(Rewarded, AdShowResult.Skipped);
        // No frame runs in this test, so the timer can be compared with exactly 7.
        Assert.Equal((10d, 7f, true), (fx.Hb.money, fx.Hb.timer, fx.Screen.BounceOffer.Active));
    }

    [Fact]
    public void Doubled_offline_earnings_pay_twice_close_the_panel_and_restart_the_bounce_clock()
    {
        var fx = Ready();
        Lumen.Tests.Offline.OfflineTests.Away(fx, TimeSpan.FromMinutes(10), rate: 2.5f);
        Assert.True(fx.Screen.OfflinePanel.Active);
        double before = fx.Hb.money;
        fx.Hb.timer = 4f;

        fx.Host.Click(fx.Screen.CollectTwice);
        fx.Frames(1);
        Assert.Equal([Rewarded], fx.AdService.Shown);
        // Asking for the ad pays nothing: the earnings wait for the finish below.
        Assert.Equal(before, fx.Hb.money);

        fx.AdService.Finish(Rewarded, AdShowResult.Finished);
        // Ten minutes at a rate of 2.5 earn 25, and the ad doubles that to 50.
        Assert.Equal(before + 50, fx.Hb.money);
        Assert.False(fx.Screen.OfflinePanel.Active);
        Assert.True(fx.Hb.done);
        Assert.Equal(0f, fx.Hb.timer);

        // The same ad finishing again (or any later one) pays nothing more.
        fx.AdService.Finish(Rewarded, AdShowResult.Finished);
        fx.AdService.Finish(Interstitial, AdShowResult.Finished);
        Assert.Equal(before + 50, fx.Hb.money);
    }

    [Fact]
    public void Level_skip_reward_makes_the_next_tick_skip_one_level()
    {
        var fx = Ready();
        int level = fx.Hb.lvl;
        fx.Host.Click(fx.Screen.SkipLevel);
        fx.Frames(1);
        // The request alone leaves the flag down. The finish raises it, and the controller's next
        // frame lowers it again and adds one level.
        Assert.False(fx.Hb.lvlskip);

        fx.AdService.Finish(Rewarded, AdShowResult.Finished);
        Assert.True(fx.Hb.lvlskip);
        fx.Frames(1);
        Assert.False(fx.Hb.lvlskip);
        Assert.Equal(level + 1, fx.Hb.lvl);

        // A later interstitial does not skip again.
        fx.AdService.Finish(Interstitial, AdShowResult.Finished);
        Assert.False(fx.Hb.lvlskip);
    }

    [Fact]
    public void Boost_rewards_start_the_controller_boost_sequences()
    {
        var fx = Ready();
        fx.Frames(1);
        fx.Screen.Ads.RewardedAd2Xmoney();
        // The value is still 1 while the ad is only asked for. The finish moves it to 2.
        Assert.Equal(1, fx.Hb.addX2);
        fx.AdService.Finish(Rewarded, AdShowResult.Finished);
        Assert.Equal(2, fx.Hb.addX2);

        fx.Screen.Ads.RewardedAd3Xmoney();
        fx.AdService.Finish(Rewarded, AdShowResult.Finished);
        Assert.Equal(2, fx.Hb.addX2damage);
        // Each boost runs a sequence of its own, so at least two are running. Others may run
        // beside them.
        Assert.True(fx.Host.RunningSequenceCount >= 2);
    }

    [Fact]
    public void Doubled_offline_reward_without_an_offline_sibling_pays_nothing_and_restarts_the_clock()
    {
        var service = new ScriptedAdService();
        service.ReadyAll();
        var host = TestGame.Host(ads: service, settings: new GameSettings());
        var game = host.Root.Add(new SceneObject("game"));
        // The object gets a controller and a bridge but no offline component, so there are no
        // earnings to double.
        var hb = game.AddComponent(new healthbar());
        var bridge = game.AddComponent(new ads());
        host.Start();
        // Set after Start, so nothing done at the start can overwrite the values compared below.
        hb.money = 5;
        hb.timer = 3f;

        bridge.RewardedAd2XOffline();
        service.Finish(Rewarded, AdShowResult.Finished);
        // The money stays at 5, yet the clock goes from 3 to 0: the restart does not depend on
        // there being earnings.
        Assert.Equal((5d, 0f), (hb.money, hb.timer));
    }
}

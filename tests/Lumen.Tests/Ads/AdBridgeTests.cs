/*
 * Checks the ads component between the game and an ad service whose answers the test scripts. A
 * request stores a reward callback and asks the service for a show; the test then calls Finish
 * with a placement and a result, and counts whether the callback ran. The bridge holds one pending
 * reward at a time, and a rewarded ad finishing as Finished is what pays it and uses it up. Tests
 * that need their own settings or a bare object build a host by hand instead of using the fixture.
 */
using Lumen.Game.Ads;
using Lumen.Game.Controller;
using Lumen.Game.Platform;
using Lumen.Game.Services;
using Lumen.Tests.Support;
using static Lumen.Tests.Support.ScriptedAdService;

namespace Lumen.Tests.Ads;

public class AdBridgeTests
{
    /// <summary>
    /// The log texts are compared whole. The two not-ready texts are expected among the infos, the
    /// failure text among the warnings.
    /// </summary>
    const string NotReadyRewarded = "Rewarded video is not ready at the moment! Please try again later!";
    const string NotReadyInterstitial = "Interstitial ad not ready at the moment! Please try again later!";
    const string FailedWarning = "The ad did not finish due to an error.";

    /// <summary>The main screen with the bridge's pending reward counted by a probe callback.</summary>
    sealed class Bridge
    {
        public readonly GameFixture Fx = new();
        /// <summary>
        /// Counts runs of the callback rather than noting that it ran, so a reward paid twice shows
        /// up as 2.
        /// </summary>
        public int Paid;
        public ads Ads => Fx.Screen.Ads;
        public ScriptedAdService Service => Fx.AdService;
        public void Request() => Ads.ShowRewardedVideo(() => Paid++);
    }

    [Fact]
    public void Begin_registers_before_initializing_with_the_settings_game_id_and_test_flag_false()
    {
        var service = new ScriptedAdService();
        // The test flag is set to true here on purpose: the service must still be started with
        // false, which shows that the bridge does not pass this setting on.
        var host = TestGame.Host(ads: service, settings: new GameSettings { AdGameId = "7654321", AdTestMode = true });
        host.Root.Add(new SceneObject("game")).AddComponent(new ads());
        host.Start();

        // The list fixes the order as well as the calls. A listener registered after the start
        // could miss what the service reports while starting.
        Assert.Equal(["RegisterListener", "InitService"], service.Calls);
        Assert.Equal("7654321", service.InitGameId);
        Assert.False(service.InitTestMode);

        // Quitting must take the listener out again, as the last call the service sees.
        host.Quit();
        Assert.Equal("UnregisterListener", service.Calls[^1]);
        Assert.Empty(service.Listeners);
    }

    [Fact]
    public void The_shipped_game_id_is_the_one_the_service_is_started_with()
    {
        var fx = new GameFixture();
        Assert.Equal(GameSettings.LoadShipped().AdGameId, fx.AdService.InitGameId);
        // Guards the form of the shipped id: exactly seven digits, with nothing before or after.
        Assert.Matches("^[0-9]{7}$", fx.AdService.InitGameId);
    }

    [Fact]
    public void A_request_while_not_ready_logs_shows_nothing_and_stays_pending_for_a_rewarded_ad_only()
    {
        var b = new Bridge();
        b.Request();
        Assert.Contains(NotReadyRewarded, b.Fx.Log.Infos);
        Assert.Empty(b.Service.Shown);

        // An interstitial never pays the pending reward; a watched rewarded ad does.
        b.Service.Finish(Interstitial, AdShowResult.Finished);
        Assert.Equal(0, b.Paid);
        // The reward of the refused request is still held, so a rewarded ad that finishes later
        // pays it even though that request showed nothing.
        b.Service.Finish(Rewarded, AdShowResult.Finished);
        Assert.Equal(1, b.Paid);
    }

    [Fact]
    public void Of_two_requests_only_the_second_reward_runs()
    {
        var b = new Bridge();
        b.Service.ReadyAll();
        int first = 0;
        b.Ads.ShowRewardedVideo(() => first++);
        b.Request();
        b.Service.Finish(Rewarded, AdShowResult.Finished);
        // The second request replaces the stored callback. Both ads are shown, but the one finish
        // pays 0 to the first and 1 to the second.
        Assert.Equal((0, 1), (first, b.Paid));
        Assert.Equal([Rewarded, Rewarded], b.Service.Shown);
    }

    [Fact]
    public void A_watched_rewarded_ad_pays_once_and_later_finished_ads_pay_nothing()
    {
        var b = new Bridge();
        b.Service.ReadyAll();
        b.Request();
        b.Service.Finish(Rewarded, AdShowResult.Finished);
        // The first finish used up the callback, so these two find nothing to pay.
        b.Service.Finish(Rewarded, AdShowResult.Finished);
        b.Service.Finish(Interstitial, AdShowResult.Finished);
        Assert.Equal(1, b.Paid);

        // A new request arms a new reward.
        b.Request();
        b.Service.Finish(Rewarded, AdShowResult.Finished);
        Assert.Equal(2, b.Paid);
    }

    [Fact]
    public void Skipped_and_failed_ads_pay_nothing_and_leave_the_reward_pending()
    {
        var b = new Bridge();
        b.Service.ReadyAll();
        b.Request();
        b.Service.Finish(Rewarded, AdShowResult.Skipped);
        // Skipping is a normal end and logs no warning. The failure below adds exactly one, and
        // neither gives up the stored callback.
        Assert.Empty(b.Fx.Log.Warnings);
        b.Service.Finish(Rewarded, AdShowResult.Failed);
        Assert.Equal(0, b.Paid);
        Assert.Equal([FailedWarning], b.Fx.Log.Warnings);

        b.Service.Finish(Rewarded, AdShowResult.Finished);
        Assert.Equal(1, b.Paid);
    }

    [Fact]
    public void Finished_before_any_request_and_ready_reports_change_nothing()
    {
        var b = new Bridge();
        // These reports go straight to the bridge's listener methods, without the service. None
        // may write to the log, not even the error report.
        b.Ads.OnAdReady(Rewarded);
        b.Ads.OnAdStart(Rewarded);
        b.Ads.OnAdError("boom");
        b.Service.Finish(Rewarded, AdShowResult.Finished);
        Assert.Empty(b.Fx.Log.Lines);
        Assert.Empty(b.Service.Shown);
    }

    [Fact]
    public void A_shown_interstitial_resets_the_stopwatch_at_once_and_one_not_ready_leaves_it()
    {
        var b = new Bridge();
        b.Fx.Hb.stopwatch = 130f;
        b.Ads.ShowInterstitialAd();
        // No ad came up, so the time counted towards the next interstitial is kept.
        Assert.Equal(130f, b.Fx.Hb.stopwatch);
        Assert.Contains(NotReadyInterstitial, b.Fx.Log.Infos);
        Assert.Empty(b.Service.Shown);

        b.Service.Ready.Add(Interstitial);
        b.Ads.ShowInterstitialAd();
        // No Finish has been sent yet, so the reset belongs to the show itself and not to the end
        // of the ad.
        Assert.Equal(0f, b.Fx.Hb.stopwatch);
        Assert.Equal([Interstitial], b.Service.Shown);
    }

    [Fact]
    public void Rewards_and_interstitials_on_an_object_without_siblings_do_not_crash()
    {
        var service = new ScriptedAdService();
        service.ReadyAll();
        var host = TestGame.Host(ads: service, settings: new GameSettings());
        // This object carries the bridge alone, so each reward looks for a sibling component and
        // gets null.
        var bridge = host.Root.Add(new SceneObject("lonely")).AddComponent(new ads());
        host.Start();

        bridge.ShowInterstitialAd();
        // Each request is finished before the next one is made. Otherwise the next would replace
        // the stored callback and that reward would never run.
        foreach (Action request in new Action[] { bridge.RewardedAd2Xmoney, bridge.RewardedAd3Xmoney, bridge.bounceadd, bridge.RewardedAd2XOffline, bridge.adskiplevel })
        {
            request();
            service.Finish(Rewarded, AdShowResult.Finished);
        }
        // One interstitial and five rewarded ads make six, so no request was dropped on the way.
        Assert.Equal(6, service.Shown.Count);
        Assert.Null(bridge.Sibling<healthbar>());
    }
}

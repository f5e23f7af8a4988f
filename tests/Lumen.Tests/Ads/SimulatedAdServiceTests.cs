/*
 * Runs the real simulated ad service inside a full game and steps it frame by frame. A placement
 * loads, is shown as an overlay that pauses the game, ends through Skip, Close or an injected
 * failure, and then loads again. The Sim helper wires service, game and a recording listener
 * together, so tests can compare the reports heard with the player's money and the state of the
 * host. Time moves only through Host.Frame, which makes the load, skip and countdown times
 * repeatable.
 */
using Lumen.Game.Feedback;
using Lumen.Game.Platform;
using Lumen.Game.Services;
using Lumen.Tests.Support;
using static Lumen.Game.Services.SimulatedAdOptions;

namespace Lumen.Tests.Ads;

public class SimulatedAdServiceTests
{
    const float Dt = 1f / 60f;

    /// <summary>The main screen with the simulated service attached to its host, as the game wires it.</summary>
    sealed class Sim
    {
        public readonly SimulatedAdService Ads;
        public readonly GameFixture Fx;
        public readonly List<string> Heard = [];

        /// <summary>
        /// The order matters: the game is built without starting, the service is attached to its
        /// host, and only then does the host start and initialize the ads. The recording listener
        /// joins last, beside the game's own.
        /// </summary>
        public Sim(SimulatedAdOptions? options = null, bool drawn = true)
        {
            Ads = new SimulatedAdService(options ?? new SimulatedAdOptions { Seed = 7 });
            Fx = new GameFixture(ads: Ads, start: false, drawn: drawn);
            Ads.AttachTo(Fx.Host);
            Fx.Host.Start();
            Ads.RegisterListener(new Ear(Heard));
        }

        /// <summary>Real time passing: frames step whether or not the game is paused.</summary>
        public void Wait(double seconds)
        {
            // Rounds up to whole frames, so at least the requested time passes: 1.6 s becomes 96
            // frames.
            for (int i = 0; i < (int)Math.Ceiling(seconds / Dt); i++) Fx.Host.Frame(Dt);
        }

        /// <summary>A click on the overlay; the service's answer is delivered at the following frame.</summary>
        public void Press(RectF r)
        {
            Fx.Host.Click(r.CenterX, r.CenterY);
            Fx.Host.Frame(Dt);
            Fx.Host.Frame(Dt);
        }

        /// <summary>Asks for the bounce reward (3 with first-game prices) and lets the ad come on screen.</summary>
        public double AskForBounce()
        {
            // Long enough for the first load. Without it the request would be refused and no ad
            // would come up.
            Wait(1.6);
            Assert.True(Ads.IsPlacementReady(RewardedPlacement));
            Fx.Screen.Ads.bounceadd();
            Fx.Host.Frame(Dt);
            // Read with the ad already requested, so callers can compare it with the balance after
            // the ad has ended.
            return Fx.Hb.money;
        }
    }

    /// <summary>
    /// Writes each report as one line of text in order of arrival. The error's own message is left
    /// out, so tests depend only on there having been one.
    /// </summary>
    sealed class Ear(List<string> heard) : AdListener
    {
        public void OnAdReady(string placementId) => heard.Add("ready " + placementId);
        public void OnAdError(string message) => heard.Add("error");
        public void OnAdStart(string placementId) => heard.Add("start " + placementId);
        public void OnAdFinish(string placementId, AdShowResult result) => heard.Add($"finish {placementId} {result}");
    }

    [Fact]
    public void Placements_load_for_a_while_then_report_ready_on_the_frame_step()
    {
        var s = new Sim();
        Assert.Equal(GameSettings.LoadShipped().AdGameId, s.Ads.GameId);
        // Brackets the loading time: not ready after 1.0 s, ready after 1.6 s. Both placements
        // report once, the interstitial first.
        s.Wait(1.0);
        Assert.False(s.Ads.IsPlacementReady(RewardedPlacement));
        Assert.False(s.Ads.IsPlacementReady(InterstitialPlacement));
        s.Wait(0.6);
        Assert.True(s.Ads.IsPlacementReady(RewardedPlacement));
        Assert.True(s.Ads.IsPlacementReady(InterstitialPlacement));
        Assert.Equal(["ready " + InterstitialPlacement, "ready " + RewardedPlacement], s.Heard);
    }

    [Fact]
    public void A_shown_ad_covers_the_screen_pauses_the_game_and_takes_the_input()
    {
        var s = new Sim();
        s.AskForBounce();
        Assert.True(s.Ads.IsActive);
        Assert.True(s.Fx.Host.OverlayActive);
        Assert.True(s.Fx.Host.Paused);
        Assert.Equal(RewardedPlacement, s.Ads.ShowingPlacement);
        Assert.True(s.Ads.IsRewarded);
        Assert.Equal("Advertisement", s.Ads.Title);
        Assert.Equal(5, s.Ads.Duration);
        Assert.Contains("start " + RewardedPlacement, s.Heard);
        // The placement being shown is used up and cannot be asked for again until it has
        // reloaded.
        Assert.False(s.Ads.IsPlacementReady(RewardedPlacement));

        double gameTime = s.Fx.Host.GameTime;
        // This click goes to the overlay, so the bulb under it stays uncharged while real time
        // runs on and game time stands still.
        s.Fx.Host.Click(s.Fx.Screen.TapArea);
        s.Wait(1.0);
        Assert.Equal(gameTime, s.Fx.Host.GameTime);
        Assert.Equal(0d, s.Fx.Hb.health);
        // About one of the five seconds has passed. The range leaves room for the frames spent
        // opening the ad.
        Assert.InRange(s.Ads.SecondsLeft, 3.9, 4.1);
        Assert.False(s.Ads.CanSkip);
        Assert.False(s.Ads.CanClose);
    }

    [Fact]
    public void Skip_works_only_after_the_skip_delay_and_ends_the_ad_unpaid()
    {
        var s = new Sim();
        double money = s.AskForBounce();
        // Too early: the button's area is clicked before the button works, and the ad must stay.
        s.Press(SimulatedAdService.SkipButtonRect);
        Assert.True(s.Ads.IsActive);

        // Counted on top of the frames already spent, so the ad is now safely past its skip delay
        // but far from its end.
        s.Wait(2.0);
        Assert.True(s.Ads.CanSkip);
        s.Press(SimulatedAdService.CloseButtonRect); // not there yet
        Assert.True(s.Ads.IsActive);
        s.Press(SimulatedAdService.SkipButtonRect);
        Assert.False(s.Ads.IsActive);
        Assert.False(s.Fx.Host.Paused);
        Assert.Equal("finish " + RewardedPlacement + " Skipped", s.Heard[^1]);
        Assert.Equal(money, s.Fx.Hb.money);
    }

    [Fact]
    public void Close_after_the_countdown_finishes_the_ad_pays_the_reward_and_the_next_ad_loads()
    {
        var s = new Sim();
        double money = s.AskForBounce();
        // The whole countdown has run. Close takes the place of Skip, and the ad stays up until it
        // is pressed.
        s.Wait(5.0);
        Assert.True(s.Ads.CanClose);
        Assert.False(s.Ads.CanSkip);
        Assert.Equal(0, s.Ads.SecondsLeft);
        s.Press(new RectF(0, 300, 10, 10)); // a click beside the buttons does nothing
        Assert.True(s.Ads.IsActive);

        s.Press(SimulatedAdService.CloseButtonRect);
        Assert.False(s.Ads.IsActive);
        Assert.Equal("finish " + RewardedPlacement + " Finished", s.Heard[^1]);
        Assert.Equal(money + 3, s.Fx.Hb.money);

        // Closing starts a fresh load, which takes as long as the first one.
        Assert.False(s.Ads.IsPlacementReady(RewardedPlacement));
        s.Wait(1.6);
        Assert.True(s.Ads.IsPlacementReady(RewardedPlacement));
    }

    [Fact]
    public void An_interstitial_is_shorter_and_its_end_pays_no_pending_reward()
    {
        var s = new Sim();
        s.Fx.Screen.Ads.bounceadd(); // not ready yet: the reward waits, unpaid
        s.Wait(1.6);
        double money = s.Fx.Hb.money;
        s.Fx.Hb.stopwatch = 150f;
        s.Fx.Screen.Ads.ShowInterstitialAd();
        // Checked before any frame has run, so the clock is reset by the request and not by the
        // ad's appearance or end.
        Assert.Equal(0f, s.Fx.Hb.stopwatch);
        s.Fx.Host.Frame(Dt);
        Assert.False(s.Ads.IsRewarded);
        Assert.Equal(3, s.Ads.Duration);
        s.Wait(3.0);
        s.Press(SimulatedAdService.CloseButtonRect);
        Assert.Equal("finish " + InterstitialPlacement + " Finished", s.Heard[^1]);
        // The bounce reward asked for at the start is still pending, and an interstitial's end
        // must not release it.
        Assert.Equal(money, s.Fx.Hb.money);
    }

    [Fact]
    public void An_injected_failure_ends_the_show_as_failed_without_an_overlay()
    {
        // A rate of 1 makes each show fail whatever the seed. Loading is not affected, so
        // AskForBounce still finds the placement ready.
        var s = new Sim(new SimulatedAdOptions { FailureRate = 1, Seed = 1 });
        double money = s.AskForBounce();
        Assert.False(s.Ads.IsActive);
        // With the ready reports filtered out, the order is an error and then a failed finish.
        // There is no start report, because the ad never came on screen.
        Assert.Equal(["error", "finish " + RewardedPlacement + " Failed"], s.Heard.Where(h => !h.StartsWith("ready")));
        Assert.Contains("The ad did not finish due to an error.", s.Fx.Log.Warnings);
        Assert.Equal(money, s.Fx.Hb.money);
        // A show that failed is not counted as shown.
        Assert.Equal(0, s.Ads.ShownCount);
        s.Wait(1.6);
        Assert.True(s.Ads.IsPlacementReady(RewardedPlacement));
    }

    [Theory]
    [InlineData(0.0, true)]
    [InlineData(1.0, true)] // every show fails and the placement loads again at once
    [InlineData(0.0, false)] // nobody draws the scene, as in `lumen simulate`
    [InlineData(1.0, false)]
    public void The_boost_buttons_note_says_loading_in_every_frame_the_rewarded_ad_is_loading(double failureRate, bool drawn)
    {
        var s = new Sim(new SimulatedAdOptions { Seed = 3, FailureRate = failureRate }, drawn);
        var note = s.Fx.Screen.IncomeBoost.Find("incomeBoostNote")!.Get<TextLabel>()!;
        string? readyNote = null;
        int loadingFrames = 0, readyFrames = 0;
        // Compares the note with the service's state after each frame, so a note that lags by a
        // single frame fails. States other than loading, including an ad on screen, must share one
        // text: the first such frame sets it and later ones are held to it.
        void Check()
        {
            var readiness = s.Ads.Readiness(RewardedPlacement);
            if (readiness == AdReadiness.Loading) { Assert.Equal(AdButtons.LoadingNote, note.Text); loadingFrames++; }
            else
            {
                Assert.NotEqual(AdButtons.LoadingNote, note.Text);
                Assert.Equal(readyNote ??= note.Text, note.Text);
                readyFrames++;
            }
        }
        void Step(int frames) { for (int i = 0; i < frames; i++) { s.Fx.Host.Frame(Dt); Check(); } }

        // Loading, ready, a bounce ad asked for and shown (or failed), Skip, Close, loading again, ready again.
        Step(120);
        s.Fx.Screen.Ads.bounceadd();
        Step(150);
        s.Fx.Host.Click(SimulatedAdService.SkipButtonRect.CenterX, SimulatedAdService.SkipButtonRect.CenterY);
        Step(200);
        s.Fx.Screen.Ads.bounceadd();
        Step(400);
        s.Fx.Host.Click(SimulatedAdService.CloseButtonRect.CenterX, SimulatedAdService.CloseButtonRect.CenterY);
        Step(200);
        // The lower bounds prove that both branches of the check really ran. The five steps make
        // 1070 frames, shared between the two counters.
        Assert.InRange(loadingFrames, 150, 600);
        Assert.InRange(readyFrames, 200, 1000);
    }

    [Fact]
    public void Switched_off_no_ad_is_ever_ready()
    {
        var s = new Sim(new SimulatedAdOptions { Enabled = false });
        // Several times the normal loading time, so a placement that was merely slow would have
        // shown itself.
        s.Wait(10);
        Assert.False(s.Ads.IsPlacementReady(RewardedPlacement));
        s.Fx.Screen.Ads.RewardedAd2Xmoney();
        s.Fx.Host.Frame(Dt);
        Assert.False(s.Ads.IsActive);
        Assert.Contains("Rewarded video is not ready at the moment! Please try again later!", s.Fx.Log.Infos);
        Assert.DoesNotContain(s.Heard, h => h.StartsWith("ready"));
    }

    [Fact]
    public void An_ad_on_screen_changes_the_picture_only_when_its_countdown_or_buttons_change_and_says_when()
    {
        var sim = new Sim();
        var host = sim.Fx.Host;
        sim.AskForBounce();
        Assert.True(sim.Ads.IsActive);

        // Step real time in frames of 1/60 s until long after the ad has ended and waits for Close.
        var changes = new List<double>();
        // NaN means that no forecast is open. One is taken before the next frame and held until
        // the picture changes, and then a new one is taken.
        double predicted = double.NaN, clock = 0;
        // Clears the mark left by the ad's opening, so the loop counts only later changes.
        host.ConsumeDirty();
        for (int i = 0; i < 60 * 8; i++)
        {
            if (double.IsNaN(predicted)) predicted = clock + host.OverlayQuietSeconds();
            host.Frame(Dt);
            clock += Dt;
            if (!host.ConsumeDirty()) continue;
            changes.Add(clock);
            // A change never comes before the time the overlay announced, and comes in the frame that reaches it.
            Assert.InRange(clock, predicted - 1e-6, predicted + Dt + 1e-6);
            predicted = double.NaN;
        }

        // "Reward in 5 s" to "1 s", Skip at 2 s, Close at 5 s: a handful of pictures, not one per frame.
        Assert.InRange(changes.Count, 5, 6);
        Assert.True(sim.Ads.CanClose);
        Assert.False(host.IsAnimating);
        // Waiting for the player's Close, nothing is due.
        Assert.Equal(double.PositiveInfinity, host.OverlayQuietSeconds());
    }

    /// <summary>
    /// The rows fall on each side of the two limits: 1.0 s is before Skip appears at 2 s, 2.5 s is
    /// between Skip and Close, and 5.5 s is after Close appears at 5 s.
    /// </summary>
    [Theory]
    [InlineData(1.0, null)]
    [InlineData(2.5, "Skipped")]
    [InlineData(5.5, "Finished")]
    public void Esc_on_an_ad_acts_as_its_Skip_or_Close_button_only_while_that_button_is_shown(double watched, string? ended)
    {
        var s = new Sim();
        s.AskForBounce();
        s.Wait(watched);
        s.Fx.Host.KeyDown(GameKey.Escape);
        s.Fx.Host.Frame(Dt);
        // The second frame is needed because the service delivers its finish on the frame after
        // the input.
        s.Fx.Host.Frame(Dt);
        if (ended == null)
        {
            Assert.True(s.Ads.IsActive);
            Assert.DoesNotContain(s.Heard, h => h.StartsWith("finish"));
        }
        else
        {
            Assert.False(s.Ads.IsActive);
            Assert.Contains(s.Heard, h => h.StartsWith("finish") && h.EndsWith(ended));
        }
    }
}

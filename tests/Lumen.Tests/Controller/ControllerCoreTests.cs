/*
 * Checks one tick of the main game's controller at a time: drain, payout, level completion and
 * skip, the ad and bounce clocks, the boost countdowns and the charge bar. A test sets the public
 * fields of healthbar, runs a few frames of a chosen length and compares the fields afterwards.
 * Within a tick, the charge is drained, clamped and paid for before a completion empties it, and a
 * requested skip comes after the completion. Money is paid for a rise above a remembered peak, so
 * a test has to choose between SetCharge and a direct write to health, which counts as unpaid.
 */
using Lumen.Game.Controller;
using Lumen.Game.Platform;
using Lumen.Game.Text;
using Lumen.Tests.Support;

namespace Lumen.Tests.Controller;

public class ControllerCoreTests
{
    static readonly Rgba Grey = Rgba.FromBytes(67, 67, 67, 255);
    static readonly Rgba Purple = Rgba.FromBytes(89, 47, 89, 255);
    const float Frame60 = 1f / 60f;

    /// <summary>A charge already paid for, so that setting it pays nothing.</summary>
    internal static void SetCharge(healthbar hb, double charge)
    {
        hb.health = charge;
        // Payment is worked out against these marks. Left at 0, they would make the next frame pay
        // for the whole charge, as the test of completion and skip in one frame does on purpose.
        hb.moneymade = hb.moneytook = charge;
    }

    [Fact]
    public void First_tick_of_a_fresh_controller()
    {
        var fx = new GameFixture();
        var hb = fx.Hb;
        fx.Frames(1, Frame60);

        // Tap power 1 gives 1 × 0.45 × 0.15 = 0.0675, rounded to cents.
        Assert.Equal(0.07f, hb.amount);
        foreach (var b in new[] { hb.upgrade1!, hb.upgrade2!, hb.upgrade3! })
        {
            Assert.False(b.Interactable);
            Assert.Equal(Grey, b.Background.Color);
        }
        Assert.Equal("$0", hb.coins!.Text);
        Assert.Equal("Level: 1", hb.level!.Text);
        Assert.Equal(0, hb.health);
        Assert.Equal(0, hb.money);
        Assert.Equal(Frame60, hb.stopwatch);
        Assert.Equal(Frame60, hb.timer);
    }

    [Fact]
    public void Money_equal_to_a_price_switches_that_button_on_and_purple()
    {
        var fx = new GameFixture();
        var hb = fx.Hb;
        (hb.money, hb.cost1, hb.cost2, hb.cost3) = (7.5, 7.5, 7.51, 1);
        // Prices are compared with at least, not more than: 7.5 buys at 7.5, while 7.51 is a cent
        // too much.
        fx.Frames(1);

        Assert.True(hb.upgrade1!.Interactable);
        Assert.Equal(Purple, hb.upgrade1.Background.Color);
        Assert.False(hb.upgrade2!.Interactable);
        Assert.Equal(Grey, hb.upgrade2.Background.Color);
        Assert.True(hb.upgrade3!.Interactable);
    }

    /// <summary>
    /// The charge is rounded to cents after every frame. With a rate of 0.07, a sixtieth of a
    /// second leaves 0.9988, which goes back to 1.00, while 0.1 s leaves 0.993, which becomes 0.99.
    /// With a rate of 0.34 a sixtieth leaves 0.9943, also 0.99, so a whole cent goes although
    /// little more than half was due.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f / 60f, 1.00, 0.00)]  // drain of ~0.0012 a frame is undone by the rounding
    [InlineData(1f, 0.1f, 1.00, 0.01)]
    [InlineData(5f, 1f / 60f, 1.00, 0.01)]  // 0.34 a second
    public void Drain_against_rounding(float tapPower, float dt, double start, double perFrame)
    {
        var fx = new GameFixture();
        fx.Hb.damageinc = tapPower;
        SetCharge(fx.Hb, start);
        for (int i = 1; i <= 10; i++)
        {
            fx.Frames(1, dt);
            Assert.Equal(Math.Round(start - i * perFrame, 2), fx.Hb.health, 10);
        }
    }

    /// <summary>
    /// Tap powers at which the drain rate, worked out in double instead of single precision (in any order of the
    /// two factors, rounded before or after narrowing), comes to another cent: 6 × 0.45 × 0.15 is 0.405 in
    /// double and 0.41 in single, 14 gives 0.945 against 0.9449999. The charge is what one frame of the longest
    /// step (a third of a second) leaves of 50: a cent more or less of rate shows there too.
    /// </summary>
    [Theory]
    [InlineData(6f, 0.41f, 49.86)]
    [InlineData(14f, 0.94f, 49.69)]
    [InlineData(18f, 1.21f, 49.60)]
    [InlineData(26f, 1.75f, 49.42)]
    [InlineData(70f, 4.73f, 48.42)]
    [InlineData(86f, 5.81f, 48.06)]
    [InlineData(102f, 6.88f, 47.71)]
    public void The_drain_rate_and_the_charge_it_takes_per_frame_are_worked_out_in_single_precision(float tapPower, float drain, double charge)
    {
        var fx = new GameFixture();
        fx.Hb.damageinc = tapPower;
        // The starting capacity is 13, so a charge of 50 would be clamped and complete a level.
        // This keeps both out of the measurement.
        fx.Hb.maxHealth = 1000;
        SetCharge(fx.Hb, 50);
        fx.Frames(1, SceneHost.MaxDeltaTime);
        Assert.Equal(drain, fx.Hb.amount);
        // For power 6 the frame takes 0.41 / 3 = 0.1367 and leaves 49.86; a rate of 0.40 would
        // leave 49.87.
        Assert.Equal(charge, fx.Hb.health, 10);
    }

    [Fact]
    public void A_small_charge_drains_to_zero_and_never_below()
    {
        var fx = new GameFixture();
        fx.Hb.damageinc = 5f; // 0.34 a second: 0.034 in a 0.1 s frame
        SetCharge(fx.Hb, 0.01);
        // The first frame would already take the charge to -0.024, and the other two show that it
        // stays at 0.
        fx.Frames(3, 0.1f);
        Assert.Equal(0, fx.Hb.health);
    }

    [Fact]
    public void Only_a_rise_above_the_peak_pays_and_the_money_label_lags_one_frame()
    {
        var fx = new GameFixture();
        var hb = fx.Hb;
        for (int i = 0; i < 5; i++) fx.Host.Click(fx.Screen.TapArea);
        fx.Frames(1);
        Assert.Equal(5, hb.money);
        // The label is written before the payout within a tick, so it shows the money of the frame
        // before.
        Assert.Equal("$0", hb.coins!.Text);
        fx.Frames(1);
        Assert.Equal("$5", hb.coins.Text);

        hb.health = 4; // drained below the peak
        fx.Frames(1);
        Assert.Equal(5, hb.money);
        // Two taps lift the charge from 4 to 6. The part up to the old peak of 5 has been paid
        // for, so 1 is added.
        hb.Heal(1); hb.Heal(1);
        fx.Frames(1);
        Assert.Equal(6, hb.money);
    }

    [Fact]
    public void An_overshooting_tap_is_clamped_paid_and_completes_the_level()
    {
        var fx = new GameFixture();
        var hb = fx.Hb;
        hb.damageinc = 3f;
        hb.cost1 = 2; hb.cost2 = 3; hb.cost3 = 4;
        // The tap of 3 lifts 11.5 to 14.5, past the capacity of 13. The frame clamps it to 13,
        // pays 13 - 11.5 = 1.5 and then completes the level.
        SetCharge(hb, 11.5);
        hb.Heal(1);
        hb.Heal(1); // at or above the capacity a tap adds nothing
        Assert.Equal(14.5, hb.health);
        // Taken before the frame, so that sequences already running don't count.
        int sequences = fx.Host.RunningSequenceCount;

        fx.Frames(1);

        Assert.Equal(1.5, hb.money);
        Assert.Equal(0, hb.health);
        Assert.Equal(2, hb.lvl);
        Assert.Equal(14, hb.maxHealth);
        // With the marks back at 0, the charge of the new level pays from its first tap.
        Assert.Equal(0, hb.moneymade);
        Assert.Equal(0, hb.moneytook);
        Assert.Equal("Level20", fx.Analytics.Events[^1]);
        // The sum of the three upgrade prices, 2 + 3 + 4.
        Assert.Equal("9", hb.bouncetext!.Text);
        Assert.Equal(1, hb.ps!.Get<ParticleEffect>()!.PlayCount);
        Assert.Equal(sequences + 1, fx.Host.RunningSequenceCount);

        var bulb = hb.lightbulb!.Get<SpriteView>()!;
        Assert.False(bulb.Visible);
        // The bulb's blink runs as a host sequence and takes up to half a second of frames to show
        // it again.
        fx.Run(0.5);
        Assert.True(bulb.Visible);
    }

    /// <summary>
    /// With the starting capacity of 13 the threshold is 12, and reaching it exactly is enough.
    /// </summary>
    [Theory]
    [InlineData(11.99, 1)]
    [InlineData(12.00, 2)]
    public void Level_completes_at_capacity_minus_one(double charge, int level)
    {
        var fx = new GameFixture();
        SetCharge(fx.Hb, charge);
        fx.Frames(1);
        Assert.Equal(level, fx.Hb.lvl);
    }

    /// <summary>
    /// An empty bar lets the ad appear at once. With any charge, even 0.01, it is put off and
    /// remembered in addstart, so that it doesn't interrupt a level in progress. The clock starts
    /// again in both cases.
    /// </summary>
    [Theory]
    [InlineData(0.0, true)]
    [InlineData(0.01, false)]
    public void Interstitial_clock_at_120_seconds(double charge, bool shownAtOnce)
    {
        var fx = new GameFixture();
        fx.AdService.Ready.Add(ScriptedAdService.Interstitial);
        var hb = fx.Hb;
        SetCharge(hb, charge);
        hb.stopwatch = 120f;
        fx.Frames(1);

        Assert.Equal(shownAtOnce ? 1 : 0, fx.AdService.Shown.Count);
        Assert.Equal(!shownAtOnce, hb.addstart);
        Assert.Equal(0f, hb.stopwatch);
        if (shownAtOnce) return;

        // The owed interstitial follows at the next level completion.
        SetCharge(hb, 12);
        fx.Frames(1);
        Assert.Equal([ScriptedAdService.Interstitial], fx.AdService.Shown);
        Assert.False(hb.addstart);
    }

    [Fact]
    public void A_level_skip_pays_the_capacity_and_leaves_an_owed_interstitial_owed()
    {
        var fx = new GameFixture();
        fx.AdService.ReadyAll();
        var hb = fx.Hb;
        (hb.maxHealth, hb.moneyinc, hb.addstart, hb.lvlskip) = (20, 1.5f, true, true);
        // The charge of 3 is marked as paid, so the money below is the skip bonus alone: 20 × 1.5
        // = 30.
        SetCharge(hb, 3);
        fx.Frames(1);

        Assert.Equal(30, hb.money);
        Assert.Equal(21, hb.maxHealth);
        Assert.Equal(2, hb.lvl);
        Assert.Equal(0, hb.health);
        Assert.False(hb.lvlskip);
        // A skip raises the level without going through the step that shows an owed ad, so the
        // debt stays although an ad is ready.
        Assert.True(hb.addstart);
        Assert.Empty(fx.AdService.Shown);
    }

    [Fact]
    public void Completion_and_skip_in_one_frame()
    {
        var fx = new GameFixture();
        var hb = fx.Hb;
        // Both paths run in the same tick. The charge of 12 completes level 1 and raises the
        // capacity to 14; the skip then pays 14 and raises it to 15.
        hb.lvlskip = true;
        hb.health = 12; // unpaid: pays 12
        int sequences = fx.Host.RunningSequenceCount;
        fx.Frames(1);

        Assert.Equal(3, hb.lvl);
        Assert.Equal(15, hb.maxHealth);
        Assert.Equal(12 + 14, hb.money); // the skip bonus uses the capacity after the first growth
        Assert.Equal(["Level20", "Level30"], fx.Analytics.Events.Where(e => e.StartsWith("Level")));
        // Completion and skip each start their own sequence and burst, so neither replaces the
        // other.
        Assert.Equal(sequences + 2, fx.Host.RunningSequenceCount);
        Assert.Equal(2, hb.ps!.Get<ParticleEffect>()!.PlayCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Bounce_clock_at_10_seconds(bool done)
    {
        var fx = new GameFixture().WithBadgeAndOffer();
        var hb = fx.Hb;
        (hb.cost1, hb.cost2, hb.cost3) = (2, 3, 4.5);
        hb.done = done;
        hb.timer = 10f;
        fx.Frames(1);

        // When done is false the bounce isn't shown and the clock goes back to 5, which leaves 5
        // seconds until the next try. Otherwise it starts from 0.
        Assert.Equal(done ? 0f : 5f, hb.timer);
        Assert.Equal(done, hb.bouncego!.Active);
        if (done) Assert.Equal(NumberText.ScoreShow3(9.5), hb.bouncetext!.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Countdown_ends_in_the_frame_after_it_reaches_zero(bool otherRunning)
    {
        var fx = new GameFixture().WithBadgeAndOffer();
        var hb = fx.Hb;
        hb.X2image!.Show();
        (hb.timerIsRunning1, hb.timeRemaining) = (true, 0.01f);
        (hb.timerIsRunning2, hb.timeRemaining2) = (otherRunning, 50f);

        fx.Frames(1, 0.02f);
        // The tick tests the remaining time before subtracting, so it can stay below zero for one
        // frame. The expected value repeats the same single-precision subtraction to match
        // exactly.
        Assert.Equal(0.01f - 0.02f, hb.timeRemaining);
        Assert.Equal(TimeText.MinutesSeconds(0.01f - 0.02f), hb.timeTextX2!.Text);
        Assert.True(hb.timerIsRunning1);

        fx.Frames(1, 0.02f);
        Assert.Equal(0f, hb.timeRemaining);
        Assert.False(hb.timerIsRunning1);
        // The badge is shared by both boosts, so the end of one countdown hides it only when the
        // other isn't running.
        Assert.Equal(otherRunning, hb.X2image.Active);
    }

    [Theory]
    [InlineData(0.0, 0f)]
    [InlineData(6.5, 0.5f)]
    [InlineData(13.0, 1f)]
    public void Bar_fill_and_colour_follow_the_charge(double charge, float t)
    {
        var fx = new GameFixture();
        SetCharge(fx.Hb, charge);
        fx.Frames(1, 0.05f); // frames of 1/25 s or longer reach the target at once
        var bar = fx.Hb.Bar!;
        // The fill is the charge divided by the capacity of 13. At 13 the level completes in the
        // same frame, yet the bar still shows 1, because it is set before the charge is emptied.
        Assert.Equal(t, bar.FillAmount);
        Assert.Equal(new Rgba(t, 1f - t, 0f, 1f), bar.Color);
    }

    [Fact]
    public void Bar_eases_towards_the_charge_at_short_frames()
    {
        var fx = new GameFixture();
        SetCharge(fx.Hb, 6.5);
        fx.Frames(1, 0.02f); // factor 0.5
        // The factor is 25 × 0.02 = 0.5, so the bar covers half the way from 0 to its target of
        // 0.5.
        Assert.Equal(0.25f, fx.Hb.Bar!.FillAmount, 5);
    }
}

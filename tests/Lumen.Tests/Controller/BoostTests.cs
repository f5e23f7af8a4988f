/*
 * Checks the main game's two timed boosts: startX2 doubles income through addX2, and startX3
 * doubles taps through addX2damage. Each has its own button, countdown and 120 seconds, but both
 * share one badge, which stays while either countdown runs. The doubling and the countdown end
 * separately, which shows when a boost is started twice. The fixtures are built with the badge and
 * the offer, whose widgets the tests read.
 */
using Lumen.Game.Controller;
using Lumen.Game.Text;
using Lumen.Tests.Support;

namespace Lumen.Tests.Controller;

public class BoostTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Starting_a_boost_switches_it_on_at_once(bool income)
    {
        var fx = new GameFixture().WithBadgeAndOffer();
        var hb = fx.Hb;
        if (income) hb.startX2();
        else hb.startX3();

        // Compared as a pair, so that a boost that also doubled the other multiplier would fail.
        Assert.Equal(income ? (2, 1) : (1, 2), (hb.addX2, hb.addX2damage));
        Assert.True(income ? hb.timerIsRunning1 : hb.timerIsRunning2);
        Assert.Equal(120f, income ? hb.timeRemaining : hb.timeRemaining2);
        Assert.True(hb.X2image!.Active);
        Assert.Equal("X2", hb.X2text!.Text);
        Assert.False((income ? hb.X2button : hb.X3button)!.Interactable);
        Assert.False((income ? hb.addimage1 : hb.addimage2)!.Enabled);
        var countdown = (income ? hb.timeTextX2 : hb.timeTextX3)!;
        Assert.True(countdown.Enabled);

        fx.Frames(1, 0.25f);
        Assert.Equal(120f - 0.25f, income ? hb.timeRemaining : hb.timeRemaining2);
        // 119.75 seconds are left and the label still reads 02:00, so it doesn't simply cut off
        // the fraction.
        Assert.Equal("02:00", countdown.Text);
    }

    [Fact]
    public void Income_boost_doubles_payouts_but_not_the_skip_bonus()
    {
        var fx = new GameFixture().WithBadgeAndOffer();
        var hb = fx.Hb;
        hb.startX2();
        ControllerCoreTests.SetCharge(hb, 2);
        hb.health = 5; // a rise of 3 above the peak
        fx.Frames(1);
        // The rise of 3 pays 3 × 2 = 6.
        Assert.Equal(6, hb.money);

        (hb.maxHealth, hb.moneyinc, hb.lvlskip) = (20, 1.5f, true);
        fx.Frames(1);
        // The skip pays capacity times income, 20 × 1.5 = 30; with the boost applied it would be
        // 60.
        Assert.Equal(6 + 30, hb.money);
    }

    [Fact]
    public void Tap_boost_doubles_a_tap()
    {
        var fx = new GameFixture().WithBadgeAndOffer();
        fx.Hb.startX3();
        fx.Host.Click(fx.Screen.TapArea);
        fx.Frames(1);
        Assert.Equal(2.00, fx.Hb.health);
    }

    [Fact]
    public void Both_boosts_keep_the_badge_until_the_later_countdown_ends()
    {
        var fx = new GameFixture().WithBadgeAndOffer();
        var hb = fx.Hb;
        hb.startX2();
        fx.Run(5, 0.1f);
        hb.startX3();

        // 121 seconds after the first start, the second boost has run for 116 and has about 4
        // left, so the shared badge has to stay.
        fx.Run(116, 0.1f); // just past the first boost's 120 s
        Assert.Equal((1, 2), (hb.addX2, hb.addX2damage));
        Assert.False(hb.timerIsRunning1);
        Assert.True(hb.X2image!.Active);

        fx.Run(5, 0.1f);
        Assert.Equal((1, 1), (hb.addX2, hb.addX2damage));
        Assert.False(hb.timerIsRunning2);
        Assert.False(hb.X2image.Active);
        Assert.True(hb.X3button!.Interactable);
        Assert.True(hb.addimage2!.Enabled);
        Assert.False(hb.timeTextX3!.Enabled);
    }

    [Fact]
    public void A_boost_started_twice_doubles_from_the_first_start_and_shows_the_badge_from_the_last()
    {
        var fx = new GameFixture().WithBadgeAndOffer();
        var hb = fx.Hb;
        hb.startX2();
        fx.Run(60, 0.1f);
        // Sets the countdown back to 120 seconds but doesn't postpone the end of the doubling,
        // which still counts from the first start.
        hb.startX2();

        fx.Run(59.5, 0.1f);
        Assert.Equal(2, hb.addX2);
        fx.Run(1, 0.1f); // 120.5 s after the first start
        Assert.Equal(1, hb.addX2);
        // The button can be pressed again as soon as the doubling ends, although the countdown and
        // the badge go on for about another minute.
        Assert.True(hb.X2button!.Interactable);
        Assert.True(hb.X2image!.Active);
        Assert.True(hb.timerIsRunning1);

        fx.Run(60, 0.1f); // 180.5 s
        Assert.False(hb.X2image.Active);
        Assert.False(hb.timerIsRunning1);
        Assert.Equal(0f, hb.timeRemaining);
    }
}

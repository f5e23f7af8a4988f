/*
 * Checks the three upgrade purchases by setting money and prices on the controller, buying, then
 * comparing money, rates, prices and card labels. Purchases go either straight to the buy methods
 * or through a click on the card's button. A purchase takes effect at once, while switching a
 * button on or off and rounding the money wait for the next tick, so the tests run frames exactly
 * where they depend on those. Each test builds its own fixture, so a fresh game's rates and prices
 * of 1 are the starting point unless a test sets others.
 */
using Lumen.Game.Controller;
using Lumen.Game.Text;
using Lumen.Tests.Support;

namespace Lumen.Tests.Controller;

/// <summary>The upgrade cards alone over the controller: what a purchase takes, what it gives, what the card then shows.</summary>
public class UpgradeTests
{
    static readonly string[] CardLabels =
        ["upgrade1Strength", "upgrade2Strength", "upgrade3Strength", "upgrade1Price", "upgrade2Price", "upgrade3Price"];

    [Fact]
    public void First_tap_power_purchase_through_its_button()
    {
        // The labels are compared as text with a dot, which a culture with a decimal comma would
        // write as "1,05".
        using var culture = new CultureScope("en-US");
        var fx = PieceFixture.UpgradeCards();
        var hb = fx.Hb;
        hb.money = 10;
        fx.Frames(1); // the tick switches the button on
        fx.Click("upgrade1");

        Assert.Equal(9, hb.money);
        Assert.Equal(1.05f, hb.damageinc);
        Assert.Equal(7.5, hb.cost1);
        Assert.Equal("1.05", fx.Text("upgrade1Strength"));
        Assert.Equal("7.5", fx.Text("upgrade1Price"));
    }

    /// <summary>
    /// Each purchase adds 0.05 to the rate and 6.5 to the price: 200 of them give 1 + 200 * 0.05 =
    /// 11 and a price of 1301. Together they cost 129,550, so 1e9 covers them all and none is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData(true, 20, 2f, "2")]
    [InlineData(true, 200, 11f, "11")]  // plain single additions of 0.05 would drift to 11.00002
    [InlineData(false, 20, 2f, "2")]
    public void Repeated_purchases_stay_on_twentieths(bool tapPower, int purchases, float expected, string label)
    {
        using var culture = new CultureScope("en-US");
        var fx = PieceFixture.UpgradeCards();
        var hb = fx.Hb;
        hb.money = 1e9;
        for (int i = 0; i < purchases; i++)
        {
            if (tapPower) hb.damageincbutton();
            else hb.moneyincbutton();
        }

        Assert.Equal(expected, tapPower ? hb.damageinc : hb.moneyinc);
        Assert.Equal(label, fx.Text(tapPower ? "upgrade1Strength" : "upgrade2Strength"));
        Assert.Equal(1 + purchases * 6.5, tapPower ? hb.cost1 : hb.cost2);
    }

    /// <summary>
    /// The price of 14 leaves 50 - 14 = 36, the rate goes from 1 to 2, and the price rises by 20 to
    /// 34.
    /// </summary>
    [Fact]
    public void Offline_rate_purchase_at_capacity_20()
    {
        using var culture = new CultureScope("en-US");
        var fx = PieceFixture.UpgradeCards();
        var hb = fx.Hb;
        (hb.maxHealth, hb.money, hb.cost3) = (20, 50, 14);
        hb.offlineincbutton();

        Assert.Equal(36, hb.money);
        Assert.Equal(2f, hb.offlineinc);
        Assert.Equal(34, hb.cost3);
        Assert.Equal("2", fx.Text("upgrade3Strength"));
        Assert.Equal("34", fx.Text("upgrade3Price"));
    }

    /// <summary>
    /// Guards the boundary of the money check: a strict "more than the price" would refuse this
    /// purchase.
    /// </summary>
    [Fact]
    public void Money_equal_to_the_price_buys_down_to_zero()
    {
        var fx = PieceFixture.UpgradeCards();
        (fx.Hb.money, fx.Hb.cost1) = (7.5, 7.5);
        fx.Hb.damageincbutton();
        Assert.Equal(0, fx.Hb.money);
        Assert.Equal(14, fx.Hb.cost1);
    }

    [Fact]
    public void A_purchase_does_not_round_the_money_the_next_tick_does()
    {
        var fx = PieceFixture.UpgradeCards();
        (fx.Hb.money, fx.Hb.cost1) = (10.3, 7.5);
        fx.Hb.damageincbutton();
        Assert.Equal(10.3 - 7.5, fx.Hb.money); // 2.8000000000000007
        fx.Frames(1);
        Assert.Equal(2.8, fx.Hb.money);
    }

    /// <summary>
    /// A fresh game asks 1 for every upgrade, so 0.99 falls just short. The buy methods are called
    /// directly, so their own check must refuse, whatever state the button is in.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_purchase_without_the_money_changes_nothing(int upgrade)
    {
        var fx = PieceFixture.UpgradeCards();
        var hb = fx.Hb;
        hb.money = 0.99;
        var labels = CardLabels.Select(fx.Text).ToArray();
        Action buy = upgrade switch { 1 => hb.damageincbutton, 2 => hb.moneyincbutton, _ => hb.offlineincbutton };
        buy();

        Assert.Equal(0.99, hb.money);
        Assert.Equal((1f, 1f, 1f), (hb.damageinc, hb.moneyinc, hb.offlineinc));
        Assert.Equal((1.0, 1.0, 1.0), (hb.cost1, hb.cost2, hb.cost3));
        Assert.Equal(labels, CardLabels.Select(fx.Text));
    }

    [Fact]
    public void Two_presses_between_ticks_buy_only_what_the_money_covers()
    {
        var fx = PieceFixture.UpgradeCards();
        var hb = fx.Hb;
        hb.money = 1;
        fx.Frames(1); // button on: money covers the price of 1
        fx.Host.Click(fx.Object("upgrade1"));
        fx.Host.Click(fx.Object("upgrade1")); // lands before the next tick switches the button off
        fx.Frames(1);

        // The first click took the 1 and raised the price to 7.5, so the second found no money.
        // Had it bought too, the money would be negative and the price 14.
        Assert.Equal(0, hb.money);
        Assert.Equal(1.05f, hb.damageinc);
        Assert.Equal(7.5, hb.cost1);
        Assert.False(hb.upgrade1!.Interactable);
    }
}

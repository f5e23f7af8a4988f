/*
 * Puts amounts at the limits of double and float into the controller, forces a save by taking the
 * focus away, and checks both the stored text and the value a second fixture loads from it. The
 * last two tests follow the offline payout, which is bounded as a float before collectcoinsX2
 * doubles it into the money.
 */
using System.Globalization;
using Lumen.Game.Services;
using Lumen.Game.Text;
using Lumen.Tests.Support;

namespace Lumen.Tests.Controller;

/// <summary>Numbers at the edges of their range on their way through the store: nothing is stored that reads back otherwise.</summary>
public class StoredLimitsTests
{
    /// <summary>
    /// Level 3 tells a loaded game from a new one, which starts at level 1. Prices and capacity are
    /// left out and load with their first-game values.
    /// </summary>
    static MemoryPrefsStore SavedGame(string money)
    {
        var s = new MemoryPrefsStore();
        s.WriteText("moneyStr", money);
        s.WriteInt("lvl", 3);
        return s;
    }

    static void LoseFocus(GameFixture fx)
    {
        fx.Host.SetFocus(false);
        fx.Frames(1);
    }

    [Theory]
    // 15 digits round these up beyond the double range: stored in the shortest text that reads back the same.
    [InlineData(double.MaxValue, "1.7976931348623157E+308")]
    [InlineData(-double.MaxValue, "-1.7976931348623157E+308")]
    [InlineData(1.7976931348623155E+308, "1.7976931348623155E+308")]
    // Every other value keeps its 15-digit text, also where that reads back as a neighbour.
    [InlineData(1.79769313486231E+308, "1.79769313486231E+308")]
    [InlineData(12345678901234.56, "12345678901234.6")]
    [InlineData(2e15, "2E+15")]
    [InlineData(1234.56, "1234.56")]
    public void Money_is_stored_in_a_text_that_reads_back_finite_and_the_next_start_keeps_it(double money, string stored)
    {
        var fx = new GameFixture(SavedGame("0"));
        fx.Hb.money = money;
        LoseFocus(fx);
        // At 15 digits double.MaxValue would be written 1.79769313486232E+308, which is above the
        // range and reads back as infinity. Such values get the longer text.
        Assert.Equal(stored, fx.Store.ReadText("moneyStr"));

        var next = new GameFixture(fx.Store);
        // Expects the value of the stored text, not the amount set: 12345678901234.56 is stored
        // with 15 digits and comes back as 12345678901234.6.
        Assert.Equal(double.Parse(stored, CultureInfo.InvariantCulture), next.Hb.money);
        Assert.True(double.IsFinite(next.Hb.money));
        Assert.Equal(3, next.Hb.lvl); // the saved game, not a new one
    }

    [Theory]
    [InlineData(double.PositiveInfinity, "1.7976931348623157E+308")]
    [InlineData(double.NegativeInfinity, "-1.7976931348623157E+308")]
    public void Money_beyond_the_double_range_is_stored_as_the_largest_finite_amount(double money, string stored)
    {
        var fx = new GameFixture(SavedGame("0"));
        fx.Hb.money = money;
        fx.Hb.cost2 = money;
        fx.Hb.maxHealth = double.PositiveInfinity;
        LoseFocus(fx);
        Assert.Equal(stored, fx.Store.ReadText("moneyStr"));
        Assert.Equal(stored, fx.Store.ReadText("cost2Str"));
        Assert.Equal("1.7976931348623157E+308", fx.Store.ReadText("maxstr"));
        Assert.Contains(fx.Log.Warnings, w => w.Contains("moneyStr"));
        var next = new GameFixture(fx.Store);
        // Math.Sign gives 1 or -1 for the infinities, so the expected amount is the largest finite
        // double with the sign kept.
        Assert.Equal(Math.Sign(money) * double.MaxValue, next.Hb.money);
    }

    [Fact]
    public void A_stored_waiting_payout_beyond_the_largest_payout_is_bounded_and_doubling_it_stays_finite()
    {
        var store = SavedGame("0");
        // Still finite as a float, but doubled in single precision it would overflow to infinity.
        store.WriteSingle("OFFLINE_PENDING", 3.4e38f);
        // Left with the panel showing, a moment ago.
        store.WriteText("LAST_LOGIN", GameFixture.StartTime.ToString("G", CultureInfo.InvariantCulture));
        store.WriteText("LAST_LOGIN_CULTURE", "");
        var fx = new GameFixture(store);
        var off = fx.Screen.Offline;
        Assert.True(fx.Screen.OfflinePanel.Active);
        // A float cannot hold 2147483647 exactly; the cast rounds it to 2147483648. That is why
        // the doubled payout below is 4294967296 and not 4294967294.
        Assert.Equal((float)int.MaxValue, off.moneymade);
        Assert.Contains(fx.Log.Warnings, w => w.Contains("offline earnings"));

        off.collectcoinsX2(); // what the rewarded ad's "Collect ×2" runs
        Assert.Equal(2.0 * 2147483648.0, fx.Hb.money);
        fx.Frames(1);
        Assert.Equal("$4.2B", fx.Hb.coins!.Text);
        LoseFocus(fx);
        Assert.Equal("4294967296", fx.Store.ReadText("moneyStr"));
        Assert.Equal(4294967296.0, new GameFixture(fx.Store).Hb.money);
    }

    [Fact]
    public void Absences_added_to_a_waiting_payout_stop_at_the_largest_payout()
    {
        var fx = new GameFixture(SavedGame("0"));
        // The payout is not collected between rounds, so each absence adds to the one already
        // waiting.
        for (int i = 0; i < 3; i++)
        {
            fx.Hb.offlineinc = 1e9f;
            fx.Host.SetFocus(false);
            fx.Frames(1);
            // The clock moves only while the focus is away, which makes the 30 days an absence and
            // not play.
            fx.Clock.Advance(TimeSpan.FromDays(30));
            fx.Host.SetFocus(true);
            fx.Frames(1);
        }
        Assert.Equal((float)int.MaxValue, fx.Screen.Offline.moneymade);
        fx.Screen.Offline.collectcoinsX2();
        Assert.True(double.IsFinite(fx.Hb.money));
    }
}

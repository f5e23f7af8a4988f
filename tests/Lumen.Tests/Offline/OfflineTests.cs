/*
 * Checks what the game pays for time away: leaving writes the clock into the prefs store as text,
 * and coming back turns the elapsed minutes and the offline rate into an amount that waits on a
 * card until it is collected. Absences within a run go through Away. Those between runs use a
 * second fixture over the same store, built with start: false so that its clock can be set before
 * Host.Start works out the absence. Several tests also read hb.done, which is false while an
 * amount waits and true once nothing is left to settle.
 */
using System.Globalization;
using Lumen.Game.Services;
using Lumen.Game.Text;
using Lumen.Tests.Support;

namespace Lumen.Tests.Offline;

public class OfflineTests
{
    /// <summary>
    /// The value is text in the "G" format, so it can be read only with the culture that formatted
    /// it.
    /// </summary>
    const string Key = "LAST_LOGIN";

    /// <summary>The player, with this offline rate, leaves; the clock moves on; the player comes back.</summary>
    internal static void Away(GameFixture fx, TimeSpan away, float rate)
    {
        // The rate is set first because AwayFor also covers the return, where the payout is worked
        // out.
        fx.Hb.offlineinc = rate;
        fx.AwayFor(away);
    }

    // What the screen calls the welcome-back card, its amount and its button.
    const string Card = "offlineUI", Amount = "goldText", Collect = "collect";

    /// <summary>A saved game with the given offline rate, which the controller restores at start.</summary>
    static MemoryPrefsStore SavedGame(float rate, MemoryPrefsStore? store = null)
    {
        // A store passed in keeps its other entries, the time stamp among them; only the money and
        // the rate are overwritten.
        store ??= new MemoryPrefsStore();
        store.WriteText("moneyStr", "0");
        store.WriteSingle("offlineinc", rate);
        return store;
    }

    [Fact]
    public void The_autosaves_stamp_never_moves_back_within_a_run_whether_the_clock_or_another_writer_moved_it()
    {
        var fx = new GameFixture();
        fx.Run(31);
        // Reads the store afresh at each call and parses with the culture name saved beside the
        // stamp, so it follows whichever writer came last.
        DateTime Stamp() => DateTime.ParseExact(fx.Store.ReadText(Key), "G", CultureInfo.GetCultureInfo(fx.Store.ReadText("LAST_LOGIN_CULTURE")));
        var first = Stamp();
        // The tolerance is needed because "G" drops fractions of a second and the autosave comes
        // shortly before the 31 seconds are over.
        Assert.Equal(fx.Clock.Now, first, TimeSpan.FromSeconds(1));

        // The clock set back a day: the autosaves keep the stamp they wrote.
        fx.Clock.Advance(TimeSpan.FromDays(-1));
        fx.Run(61);
        Assert.Equal(first, Stamp());

        // Right again: the stamp moves on with the clock.
        fx.Clock.Advance(TimeSpan.FromDays(1) + TimeSpan.FromMinutes(1));
        fx.Run(31);
        Assert.True(Stamp() > first);

        // A later stamp written by something other than this run is kept too.
        var later = fx.Clock.Now.AddDays(2);
        // Text and culture name are replaced as a pair, since a stamp read with another culture
        // could fail or give another date.
        fx.Store.WriteText(Key, later.ToString("G", CultureInfo.InvariantCulture));
        fx.Store.WriteText("LAST_LOGIN_CULTURE", "");
        fx.Run(61);
        Assert.Equal(later.ToString("G", CultureInfo.InvariantCulture), fx.Store.ReadText(Key));
    }

    [Fact]
    public void A_fresh_install_settles_at_once_paying_nothing()
    {
        var fx = new GameFixture();
        Assert.True(fx.Hb.done);
        Assert.False(fx.Shown(Card));
        Assert.Equal(0d, fx.Hb.money);
    }

    /// <summary>
    /// The product of minutes and rate is cut to whole units, not the minutes alone: 90 s at 3 is
    /// 1.5 × 3 = 4.5 and pays 4, where whole minutes would give 3. At rate 1 the same 90 s pay 1,
    /// so nothing is rounded up.
    /// </summary>
    [Theory]
    [InlineData(59, 1f, 0)]
    [InlineData(90, 1f, 1)]
    [InlineData(90, 3f, 4)]
    [InlineData(600, 2.5f, 25)]
    [InlineData(86400, 1f, 1440)]
    [InlineData(60 * 16777217.0, 1f, 16777216)]          // beyond 2^24: rounded to single, shown and paid alike
    [InlineData(86400, 1e9f, 2147483648.0)]              // clamped to the largest 32-bit payout, then single
    public void Time_away_pays_the_rate_per_minute_in_whole_units(double seconds, float rate, double paid)
    {
        var fx = new GameFixture();
        fx.Step("away", () => Away(fx, TimeSpan.FromSeconds(seconds), rate));
        Assert.Equal((float)paid, fx.Screen.Offline.moneymade);
        // An absence worth less than one unit opens no card, so there is no button to click and
        // the case ends settled here.
        if (paid == 0)
        {
            Assert.False(fx.Shown(Card));
            Assert.True(fx.Hb.done);
            return;
        }
        Assert.True(fx.Shown(Card));
        Assert.Equal("$" + NumberText.ScoreShow2((float)paid), fx.Text(Amount));

        double before = fx.Hb.money;
        fx.Step("collect", () => fx.Click(Collect));
        Assert.Equal(before + paid, fx.Hb.money);
        Assert.False(fx.Shown(Card));
        Assert.True(fx.Hb.done);
    }

    /// <summary>
    /// The expected labels are written out because the theory above builds its own with NumberText
    /// and would not notice a change in the abbreviation.
    /// </summary>
    [Theory]
    [InlineData(600, 2.5f, "$25")]
    [InlineData(86400, 1f, "$1.4k")]
    [InlineData(86400, 1e9f, "$2.1B")]
    public void The_panel_shows_the_abbreviated_amount(double seconds, float rate, string label)
    {
        var fx = new GameFixture();
        Away(fx, TimeSpan.FromSeconds(seconds), rate);
        Assert.Equal(label, fx.Text(Amount));
    }

    [Fact]
    public void Collecting_twice_pays_double_and_collecting_again_pays_nothing()
    {
        var fx = new GameFixture();
        Away(fx, TimeSpan.FromMinutes(10), 2.5f);
        double before = fx.Hb.money;
        fx.Screen.Offline.collectcoinsX2();
        Assert.Equal(before + 50, fx.Hb.money);

        // The amount stays in moneymade, but it is paid only while it waits on the panel.
        fx.Screen.Offline.collectcoins();
        fx.Screen.Offline.collectcoinsX2();
        Assert.Equal(before + 50, fx.Hb.money);
        Assert.Equal(25f, fx.Screen.Offline.moneymade);
    }

    [Fact]
    public void A_clock_set_back_pays_nothing_and_settles()
    {
        var fx = new GameFixture();
        // A new fixture has already settled, so the flag is cleared to prove that the return
        // itself sets it again.
        fx.Hb.done = false;
        Away(fx, TimeSpan.FromHours(-1), 1f);
        Assert.False(fx.Shown(Card));
        Assert.True(fx.Hb.done);
        // The negative result, -60 minutes at rate 1, stays readable in moneymade, yet collecting
        // it must not take money away.
        Assert.Equal(-60f, fx.Screen.Offline.moneymade);
        fx.Screen.Offline.collectcoins();
        Assert.Equal(0d, fx.Hb.money);
    }

    [Fact]
    public void An_uncollected_payout_is_kept_across_another_absence_and_added_to()
    {
        var fx = new GameFixture();
        fx.Step("ten minutes away at 2.5 a minute", () =>
        {
            Away(fx, TimeSpan.FromMinutes(10), 2.5f);
            Assert.Equal("$25", fx.Text(Amount));
        });
        // Half a minute at rate 1 comes to 0.5 and is cut to nothing; such an empty return must
        // not hide the card or replace the waiting 25.
        fx.Step("back after 30 s at rate 1: nothing new, the 25 still wait", () =>
        {
            Away(fx, TimeSpan.FromSeconds(30), 1f);
            Assert.True(fx.Shown(Card));
            Assert.Equal("$25", fx.Text(Amount));
        });
        fx.Step("ten minutes more at 2.5 a minute", () =>
        {
            Away(fx, TimeSpan.FromMinutes(10), 2.5f);
            Assert.Equal("$50", fx.Text(Amount));
        });
        double before = fx.Hb.money;
        fx.Step("collect", () => fx.Click(Collect));
        Assert.Equal(before + 50, fx.Hb.money);
    }

    [Fact]
    public void An_uncollected_payout_survives_quitting_and_is_added_at_the_next_start()
    {
        var fx = new GameFixture();
        Away(fx, TimeSpan.FromMinutes(10), 2.5f);
        fx.Host.Quit();

        var next = new GameFixture(store: fx.Store, start: false);
        // The clock is moved before Start, which measures the absence from the stamp left by Quit.
        next.Clock.Now = fx.Clock.Now + TimeSpan.FromMinutes(10);
        next.Host.Start();
        // Nothing set the rate on this fixture, so it can only come from the store. The card then
        // holds the 25 left waiting plus 10 × 2.5 for the new absence.
        Assert.Equal(2.5f, next.Hb.offlineinc);
        Assert.True(next.Shown(Card));
        Assert.Equal("$50", next.Text(Amount));
        double before = next.Hb.money;
        next.Screen.Offline.collectcoins();
        Assert.Equal(before + 50, next.Hb.money);

        // Collected: the next run pays only its own absence.
        next.Host.Quit();
        // With the rate lowered to 1, one minute is worth exactly 1; a leftover of the collected
        // 50 would show in the label.
        SavedGame(rate: 1f, fx.Store);
        var third = new GameFixture(store: fx.Store, start: false);
        third.Clock.Now = next.Clock.Now + TimeSpan.FromMinutes(1);
        third.Host.Start();
        Assert.Equal("$1", third.Text(Amount));
    }

    [Fact]
    public void Every_focus_loss_stamps_the_time_and_flushes()
    {
        var fx = new GameFixture();
        // Counted after the start-up, so that only a flush made from here on can satisfy the last
        // assertion.
        int flushes = fx.Store.FlushCount;
        fx.Clock.Now = new DateTime(2026, 4, 1, 8, 5, 9);
        fx.Host.SetFocus(false);
        fx.Frames(1);
        Assert.Equal(new DateTime(2026, 4, 1, 8, 5, 9).ToString("G", CultureInfo.CurrentCulture), fx.Store.ReadText(Key));
        Assert.True(fx.Store.FlushCount > flushes);
    }

    [Fact]
    public void An_absence_between_two_runs_pays_at_the_next_start()
    {
        var store = SavedGame(rate: 2.5f);
        // Stands in for an earlier run's departure, written in the current culture and without a
        // culture name beside it.
        store.WriteText(Key, (GameFixture.StartTime - TimeSpan.FromMinutes(10)).ToString("G", CultureInfo.CurrentCulture));
        var fx = new GameFixture(store: store, start: false);
        fx.Host.Start();
        Assert.True(fx.Shown(Card));
        Assert.Equal("$25", fx.Text(Amount));
        Assert.False(fx.Hb.done);
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("en-US")]
    [InlineData("ja-JP")]
    [InlineData("ar-SA")] // another calendar
    public void The_stamp_is_written_and_read_back_in_the_device_culture(string culture)
    {
        // The scope opens before the fixture is built and lasts to the end of the test, so writing
        // and reading happen under the same culture.
        using var _ = new CultureScope(culture);
        var fx = new GameFixture();
        fx.Step("the player leaves", () =>
        {
            fx.Host.SetFocus(false);
            fx.Frames(1);
            Assert.Equal(GameFixture.StartTime.ToString("G", CultureInfo.GetCultureInfo(culture)), fx.Store.ReadText(Key));
        });
        fx.Step("and comes back ten minutes later", () =>
        {
            // Set only after the departure: the 25 paid below shows that the rate in force on
            // return counts for the whole absence.
            fx.Hb.offlineinc = 2.5f;
            fx.Clock.Advance(TimeSpan.FromMinutes(10));
            fx.Host.SetFocus(true);
            fx.Frames(1);
        });
        Assert.Equal(25f, fx.Screen.Offline.moneymade);
        // A stamp that could not be read would leave a warning, so an empty log shows that it
        // parsed.
        Assert.Empty(fx.Log.Warnings);
    }

    [Fact]
    public void The_german_stamp_has_the_short_date_and_long_time_form()
    {
        using var _ = new CultureScope("de-DE");
        var fx = new GameFixture();
        fx.Host.SetFocus(false);
        fx.Frames(1);
        // Spelled out by hand, so the stored form is checked without relying on the same ToString
        // call that the other tests use.
        Assert.Equal("14.03.2026 15:09:26", fx.Store.ReadText(Key));
    }

    [Theory]
    [InlineData("de-DE", "en-US")] // 04.03.2026 would read as 3 April in a lenient US parse
    [InlineData("en-US", "de-DE")]
    [InlineData(null, "en-US")]
    public void A_stamp_that_no_longer_parses_counts_as_absent_with_a_warning(string? writtenIn, string readIn)
    {
        var when = new DateTime(2026, 3, 4, 15, 9, 26);
        string stamp = writtenIn == null ? "last tuesday, roughly" : when.ToString("G", CultureInfo.GetCultureInfo(writtenIn));
        var store = new MemoryPrefsStore();
        store.WriteText(Key, stamp);

        using var _ = new CultureScope(readIn);
        var fx = new GameFixture(store: store, start: false);
        // 40 days after 4 March is 13 April, so even a stamp misread as 3 April would lie in the
        // past and look like an ordinary absence.
        fx.Clock.Now = when + TimeSpan.FromDays(40);
        fx.Host.Start();

        Assert.False(fx.Shown(Card));
        Assert.True(fx.Hb.done);
        Assert.Equal(0d, fx.Hb.money);
        // The warning has to quote the unreadable text, and it may be logged only once.
        Assert.Single(fx.Log.Warnings, w => w.Contains(stamp));
        // The next departure writes a good stamp again.
        fx.Host.SetFocus(false);
        fx.Frames(1);
        Assert.Equal(fx.Clock.Now.ToString("G", CultureInfo.CurrentCulture), fx.Store.ReadText(Key));
    }
}

/*
 * Tests addds on a small scene built by hand, with a controller, a panel and an amount label but
 * no main screen. An absence is the gap between the stamp text in the store and a manual clock.
 * Host.Start turns that gap into a payout and an analytics event, and collectcoins or
 * collectcoinsX2 then moves the payout into Hb.money. Stamp, clock and session number therefore
 * have to be set before Host.Start.
 */
using System.Globalization;
using Lumen.Game.Controller;
using Lumen.Game.Offline;
using Lumen.Game.Platform;
using Lumen.Game.Services;
using Lumen.Game.Text;
using Lumen.Tests.Support;

namespace Lumen.Tests.Offline;

public class AdddsTests
{
    const string Key = "LAST_LOGIN";
    const string EventName = "Time Between sessions";

    /// <summary>A scene object with a controller and addds, and the offline panel with its amount label.</summary>
    sealed class Scene
    {
        public readonly MemoryPrefsStore Store;
        public readonly RecordingAnalytics Analytics = new();
        public readonly RecordingLog Log = new();
        public readonly ManualClock Clock = new(GameFixture.StartTime);
        public readonly SceneHost Host;
        public readonly healthbar Hb;
        public readonly addds Offline;
        public readonly SceneObject Panel;

        /// <summary>
        /// With away left null no stamp is written, which means a first run or, with a store passed
        /// in, whatever stamp that store already holds.
        /// </summary>
        public Scene(MemoryPrefsStore? store = null, TimeSpan? away = null)
        {
            Store = store ?? new MemoryPrefsStore();
            // The "G" format keeps whole seconds only. A negative absence puts the stamp in the
            // future, as after a clock set back.
            if (away is { } a) Store.WriteText(Key, (Clock.Now - a).ToString("G", CultureInfo.CurrentCulture));
            Host = TestGame.Host(Store, analytics: Analytics, log: Log, clock: Clock, settings: new GameSettings());
            var game = Host.Root.Add(new SceneObject("game"));
            Hb = game.AddComponent(new healthbar());
            Offline = game.AddComponent(new addds());
            Panel = Host.Root.Add(new SceneObject("offlineUI"));
            Offline.offlineUI = Panel;
            Offline.goldText = Panel.Add(new TextLabel("$0"));
            Panel.Hide();
        }

        /// <summary>
        /// The event text is the name, the time span and the session number run together, so
        /// matching on the prefix leaves the details for the test to compare.
        /// </summary>
        public IEnumerable<string> SessionEvents => Analytics.Events.Where(e => e.StartsWith(EventName, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(90.0, 0, "00:01:30")]
    [InlineData(90.5, 3, "00:01:30.5000000")]
    [InlineData(93784.5, 12, "1.02:03:04.5000000")]
    public void Start_shows_the_payout_and_records_the_time_away_with_the_session(double seconds, int session, string span)
    {
        // The stamp holds whole seconds; a fraction comes from the clock reading at start.
        double whole = Math.Floor(seconds);
        var s = new Scene(away: TimeSpan.FromSeconds(whole));
        s.Clock.Advance(TimeSpan.FromSeconds(seconds - whole));
        s.Hb.session = session;
        s.Host.Start();

        // Whole minutes at rate 1, with the fraction cut off. The longest case is 1 d 2 h 3 min
        // 4.5 s, or 93784.5 s, which pays 1563.
        int paid = (int)(seconds / 60);
        Assert.Equal([EventName + span + session], s.SessionEvents);
        Assert.True(s.Panel.Active);
        Assert.Equal("$" + NumberText.ScoreShow2(paid), s.Offline.goldText!.Text);
        s.Offline.collectcoins();
        Assert.Equal(paid, s.Hb.money);
        Assert.False(s.Panel.Active);
        Assert.False(s.Hb.done);
    }

    [Fact]
    public void Ninety_seconds_at_rate_one_shows_one()
    {
        var s = new Scene(away: TimeSpan.FromSeconds(90));
        s.Host.Start();
        Assert.Equal("$1", s.Offline.goldText!.Text);
        // The doubling applies to the payout already cut to whole units: 1.5 minutes give 1, and
        // twice that is 2, not 3.
        s.Offline.collectcoinsX2();
        Assert.Equal(2d, s.Hb.money);
    }

    [Fact]
    public void Without_a_stamp_the_panel_stays_hidden_nothing_is_paid_and_no_event_is_recorded()
    {
        var s = new Scene();
        // Shown on purpose, so that the assertion proves Start hides the panel; the constructor
        // leaves it hidden.
        s.Panel.Show();
        s.Host.Start();
        Assert.False(s.Panel.Active);
        Assert.Equal(0d, s.Hb.money);
        Assert.Empty(s.SessionEvents);
    }

    [Theory]
    [InlineData(59)]
    [InlineData(-3600)]
    public void Nothing_earned_or_a_clock_set_back_hides_the_panel_and_pays_nothing(double seconds)
    {
        var s = new Scene(away: TimeSpan.FromSeconds(seconds));
        s.Host.Start();
        // Starting from 100 exposes a deduction: paying out the -60 of the set-back clock would
        // leave 40.
        s.Hb.money = 100;
        Assert.False(s.Panel.Active);
        s.Offline.collectcoins();
        Assert.Equal(100d, s.Hb.money);
        Assert.Equal([EventName + TimeSpan.FromSeconds(seconds).ToString("c") + "0"], s.SessionEvents);
    }

    [Fact]
    public void A_stamp_in_another_culture_counts_as_absent_with_a_warning()
    {
        var store = new MemoryPrefsStore();
        // A US stamp with slashes and PM. It does not fit the German form, so it must be dropped
        // with one warning rather than guessed at.
        store.WriteText(Key, "3/4/2026 3:09:26 PM");
        using var _ = new CultureScope("de-DE");
        var s = new Scene(store);
        s.Host.Start();
        Assert.False(s.Panel.Active);
        Assert.Empty(s.SessionEvents);
        Assert.Single(s.Log.Warnings);
    }

    [Fact]
    public void Quitting_stamps_the_time_and_an_uncollected_payout_carries_to_the_next_start()
    {
        var s = new Scene(away: TimeSpan.FromMinutes(5));
        s.Host.Start();
        Assert.Equal("$5", s.Offline.goldText!.Text);
        s.Clock.Advance(TimeSpan.FromMinutes(1));
        int flushes = s.Store.FlushCount;
        s.Host.Quit();
        Assert.Equal(s.Clock.Now.ToString("G", CultureInfo.CurrentCulture), s.Store.ReadText(Key));
        Assert.True(s.Store.FlushCount > flushes);

        // The same store carries the 5 uncollected and the stamp from quitting. Two more minutes
        // away make 7; the minute spent in the game is not paid, or it would be 8.
        var next = new Scene(s.Store);
        next.Clock.Now = s.Clock.Now + TimeSpan.FromMinutes(2);
        next.Host.Start();
        Assert.Equal("$7", next.Offline.goldText!.Text);
        next.Offline.collectcoins();
        Assert.Equal(7d, next.Hb.money);
    }
}

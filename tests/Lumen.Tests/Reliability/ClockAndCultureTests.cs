using System.Globalization;
using Lumen.Game.Services;
using Lumen.Tests.Support;

namespace Lumen.Tests.Reliability;

/// <summary>
/// Offline earnings across runs of the game on one data folder (each run a new host on the file store, ended by the
/// quit path): the clock moved back or forward between runs and during an absence, daylight-saving changes, and the
/// device culture switched between two runs. The time away is the difference of two wall-clock readings, so a clock
/// or daylight-saving change in between changes it by the same amount; nothing ever pays a negative amount.
/// </summary>
public sealed class ClockAndCultureTests
{
    static readonly DateTime T = new(2026, 3, 4, 15, 9, 26);

    /// <summary>One run: starts on the folder's store at <paramref name="now"/> in a culture, plays, quits.</summary>
    static GameRig Run(string folder, string culture, DateTime now, Action<GameRig>? play = null)
    {
        using var _ = new CultureScope(culture);
        var rig = new GameRig(new FilePrefsStore(folder, new RecordingLog()), now);
        rig.Host.Start(focused: true);
        rig.Frames(3);
        play?.Invoke(rig);
        rig.Host.Quit();
        return rig;
    }

    static void Collect(GameRig rig)
    {
        if (rig.Screen.OfflinePanel.ActiveInHierarchy) rig.Screen.Offline.collectcoins();
    }

    /// <summary>A first run that leaves money 500 and an offline rate of 3 in the folder.</summary>
    static void FirstRun(string folder, string culture, DateTime now) =>
        Run(folder, culture, now, r => { r.Hb.money = 500; r.Hb.offlineinc = 3f; });

    public static TheoryData<string, string> CulturePairs => new()
    {
        { "en-GB", "" },        // 04/03/2026: 3 April to the invariant culture
        { "", "fr-FR" },        // and the other way round
        { "en-US", "en-AU" },   // 3/4/2026 3:09:26 PM: 3 April in Australia
        { "en-GB", "th-TH" },   // a Buddhist-calendar year: 1483
        { "ja-JP", "fa-IR" },   // a Persian-calendar year: 2647
        { "de-DE", "en-US" },   // does not parse at all
        { "ar-SA", "de-DE" },
    };

    [Theory]
    [MemberData(nameof(CulturePairs))]
    public void A_culture_switch_between_two_runs_pays_the_real_absence_and_keeps_the_progress(string writer, string reader)
    {
        using var folder = new ScratchFolder();
        FirstRun(folder.Path, writer, T);

        var second = Run(folder.Path, reader, T + TimeSpan.FromMinutes(90), r =>
        {
            Assert.Equal(500d, r.Hb.money);                 // stored in the invariant form, read the same in any culture
            Assert.Equal(3f, r.Hb.offlineinc);
            Assert.True(r.Screen.OfflinePanel.Active);
            Assert.Equal(270f, r.Screen.Offline.moneymade); // 90 minutes at 3 a minute
            Collect(r);
            Assert.Equal(770d, r.Hb.money);
        });
        // The third run, back in the first culture, reads the second run's stamp just as well.
        Run(folder.Path, writer, second.Clock.Now + TimeSpan.FromMinutes(10), r => Assert.Equal(30f, r.Screen.Offline.moneymade));
    }

    [Fact]
    public void A_clock_set_back_between_runs_pays_nothing_and_the_next_absence_is_measured_from_the_new_time()
    {
        using var folder = new ScratchFolder();
        FirstRun(folder.Path, "en-US", T);

        var back = T - TimeSpan.FromHours(3);
        var second = Run(folder.Path, "en-US", back, r =>
        {
            Assert.False(r.Screen.OfflinePanel.Active);
            Assert.True(r.Hb.done);
            Assert.Equal(500d, r.Hb.money);
            // Within the run: away 5 minutes by the new clock.
            r.Host.SetFocus(false);
            r.Frames(1);
            r.Clock.Advance(TimeSpan.FromMinutes(5));
            r.Host.SetFocus(true);
            r.Frames(1);
            Assert.Equal(15f, r.Screen.Offline.moneymade);
            Collect(r);
            Assert.Equal(515d, r.Hb.money);
        });
        Assert.True(second.Hb.money > 0);
    }

    [Fact]
    public void A_payout_left_waiting_survives_a_clock_set_back_and_is_added_to_when_the_clock_is_right_again()
    {
        using var folder = new ScratchFolder();
        FirstRun(folder.Path, "en-US", T);
        // Back after 10 minutes: 30 waits on the panel, and the player quits without collecting it.
        Run(folder.Path, "en-US", T + TimeSpan.FromMinutes(10), r => Assert.Equal(30f, r.Screen.Offline.moneymade));
        // The clock is set back a day: nothing more, but the 30 still wait.
        var back = Run(folder.Path, "en-US", T - TimeSpan.FromDays(1), r =>
        {
            Assert.True(r.Screen.OfflinePanel.Active);
            Assert.Equal(30f, r.Screen.Offline.moneymade);
            Assert.Equal(500d, r.Hb.money);
        });
        // Set right again, 10 minutes after the last right reading: those 10 minutes are added, not the day the
        // clock was wrong by (the last-seen time never moved back).
        Run(folder.Path, "en-US", back.Clock.Now + TimeSpan.FromDays(1) + TimeSpan.FromMinutes(20), r =>
        {
            Assert.Equal(30f + 10 * 3, r.Screen.Offline.moneymade);
            Collect(r);
            Assert.Equal(500d + 30 + 10 * 3, r.Hb.money);
        });
    }

    public static TheoryData<string, int> WrongClocks => new()
    {
        { "a day behind", -1 },
        { "at 1970", int.MinValue },
        { "a year behind", -365 },
    };

    [Theory]
    [MemberData(nameof(WrongClocks))]
    public void A_run_on_a_clock_set_back_then_one_on_the_right_clock_pays_only_the_real_absence(string wrong, int days)
    {
        using var folder = new ScratchFolder();
        FirstRun(folder.Path, "en-US", T);
        DateTime back = days == int.MinValue ? new DateTime(1970, 1, 1, 0, 0, 0) : T.AddDays(days);
        // A few minutes of play on the wrong clock, with an absence of 5 minutes within it, paid as 5 minutes.
        Run(folder.Path, "en-US", back, r =>
        {
            Assert.False(r.Screen.OfflinePanel.Active, wrong);
            r.Host.SetFocus(false);
            r.Frames(1);
            r.Clock.Advance(TimeSpan.FromMinutes(5));
            r.Host.SetFocus(true);
            r.Frames(1);
            Assert.Equal(15f, r.Screen.Offline.moneymade);
            Collect(r);
        });
        // Back on the right clock 12 minutes after the first run: 5 of them were already paid, as the absence of the
        // run between, which the stamp carried on from; 7 are left.
        Run(folder.Path, "en-US", T + TimeSpan.FromMinutes(12), r =>
        {
            Assert.True(r.Screen.OfflinePanel.Active, wrong);
            Assert.Equal(7f * 3, r.Screen.Offline.moneymade);
            Collect(r);
            Assert.Equal(500d + 15 + 21, r.Hb.money);
        });
    }

    [Fact]
    public void A_clock_moved_years_forward_pays_the_largest_payout_once()
    {
        using var folder = new ScratchFolder();
        FirstRun(folder.Path, "en-US", T);
        Run(folder.Path, "en-US", T.AddYears(7000), r =>
        {
            Assert.Equal(2147483648f, r.Screen.Offline.moneymade);
            Collect(r);
            r.Screen.Offline.collectcoins(); // a second press pays nothing
            Assert.Equal(500d + 2147483648d, r.Hb.money);
        });
    }

    static TimeZoneInfo Berlin => TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin");

    /// <summary>What a clock in Berlin shows at an instant.</summary>
    static DateTime WallClock(DateTime utc) => DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(utc, Berlin), DateTimeKind.Local);

    [Theory]
    // Spring forward, 29 March 2026, 02:00 -> 03:00: quit at 01:30, back at 03:30 after one real hour: two wall hours.
    [InlineData("2026-03-29T00:30:00Z", "2026-03-29T01:30:00Z", 120)]
    // Fall back, 25 October 2026, 03:00 -> 02:00: quit at 02:30 summer time, back at 02:10 winter time after
    // 40 real minutes: the wall clock went back 20 minutes, so nothing is paid.
    [InlineData("2026-10-25T00:30:00Z", "2026-10-25T01:10:00Z", 0)]
    // The same night, back at 02:50 winter time after 80 real minutes: 20 wall minutes.
    [InlineData("2026-10-25T00:30:00Z", "2026-10-25T01:50:00Z", 20)]
    public void Daylight_saving_changes_the_time_away_by_the_hour_and_never_pays_a_negative_amount(string quitUtc, string backUtc, int minutesPaid)
    {
        using var folder = new ScratchFolder();
        DateTime quit = WallClock(DateTime.Parse(quitUtc, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal));
        DateTime back = WallClock(DateTime.Parse(backUtc, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal));
        Run(folder.Path, "de-DE", quit, r => { r.Hb.money = 500; r.Hb.offlineinc = 1f; });

        Run(folder.Path, "de-DE", back, r =>
        {
            Assert.Equal(minutesPaid > 0, r.Screen.OfflinePanel.Active);
            if (minutesPaid > 0) Assert.Equal(minutesPaid, r.Screen.Offline.moneymade);
            Collect(r);
            Assert.Equal(500d + minutesPaid, r.Hb.money);
            Assert.True(r.Hb.done);
        });
    }

    [Fact]
    public void A_stamp_inside_the_hour_that_a_spring_change_skips_reads_and_pays_by_the_wall_clock()
    {
        // 02:30 on 29 March does not exist in Berlin; a file edited by hand or moved between zones can hold it.
        using var folder = new ScratchFolder();
        using (var culture = new CultureScope("de-DE"))
        using (var store = new FilePrefsStore(folder.Path, new RecordingLog()))
        {
            store.WriteText("moneyStr", "500");
            store.WriteText("LAST_LOGIN", "29.03.2026 02:30:00");
            store.WriteText("LAST_LOGIN_CULTURE", "de-DE");
        }
        Run(folder.Path, "de-DE", new DateTime(2026, 3, 29, 3, 30, 0), r => Assert.Equal(60f, r.Screen.Offline.moneymade));
    }
}

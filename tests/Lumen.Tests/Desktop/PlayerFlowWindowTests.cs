/*
 * Plays two player journeys in the real game window and judges them by screenshots, saved
 * preferences and the log. Each test starts the game on its own temporary folder, clicks objects
 * by name, and compares each picture with reference screens that a small delegate puts into a
 * given state. A reading has to be clear as well as right before a test accepts it. The ad test
 * also turns pictures into numbers, so that it can follow two countdowns from shot to shot, and
 * each of its stages starts from the screen the previous one left.
 */
using System.Globalization;
using Lumen.Game.Services;
using Lumen.Tests.Desktop.Support;
using SkiaSharp;
using static Lumen.Tests.Desktop.Support.ScreenReading;
using Lumen.Tests.Support;

namespace Lumen.Tests.Desktop;

/// <summary>
/// What a player goes through in the real lumen window, checked on its screenshots: coming back after an
/// absence and collecting the offline earnings, and watching a rewarded ad for the income boost.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PlayerFlowWindowTests
{
    /// <summary>
    /// The last login is written in this culture and the game is started with the same one, so both
    /// sides agree on the date's format.
    /// </summary>
    static readonly CultureInfo UnitedStates = CultureInfo.GetCultureInfo("en-US");
    /// <summary>
    /// Compared letter for letter with the game's log; if the wording differs, a refused press goes
    /// unnoticed and the ad test fails after its wait.
    /// </summary>
    const string AdNotReady = "Rewarded video is not ready at the moment! Please try again later!";

    [Fact]
    public void Ten_minutes_away_shows_10_on_the_welcome_back_panel_and_collecting_pays_and_saves_them()
    {
        using var dir = new TempFolder();
        // The store is disposed at the end of this block, before the game opens the same folder.
        using (var store = new FilePrefsStore(dir.Path, new NullLog()))
        {
            // A new game as the controller stores it, last seen ten minutes ago, at offline rate 1.
            SavedGames.WriteProgress(store);
            store.WriteText("LAST_LOGIN", DateTime.Now.AddMinutes(-10).ToString("G", UnitedStates));
        }

        using var app = LumenApp.Start(dir.Path, "--culture", "en-US");
        string welcome = app.Screenshot();
        app.ClickObject("collect");
        string collected = app.Screenshot();
        Assert.Equal(0, app.Terminate());
        // Read after the game has exited, so this checks what was saved and not only what was
        // drawn.
        Assert.Equal("10", app.PrefText("moneyStr"));
        KeptShots.Keep(welcome, "offline-1-welcome-back");
        KeptShots.Keep(collected, "offline-2-collected");

        Action<ReferenceScreen> panelShown = s => s.Game.Screen.OfflinePanel.Show();
        using (var picture = SKBitmap.Decode(welcome))
        {
            var panel = Shows(picture, Area("offlineCard"), panelShown, _ => { });
            Assert.True(panel is { Value: true, IsClear: true }, $"The welcome-back panel in {welcome}: {panel}");
            // 600 s and the start-up at 1 per minute: 10, not 9 or 11.
            var amount = ReadLabel(picture, "goldText", ["$10", "$9", "$11", "$1", "$0"], panelShown);
            Assert.True(amount is { Value: "$10", IsClear: true }, $"The amount on the panel in {welcome}: {amount}");
        }
        using (var picture = SKBitmap.Decode(collected))
        {
            // The two states are swapped compared with the check above: true now means the picture
            // matches the screen without the panel.
            var panel = Shows(picture, Area("offlineCard"), _ => { }, panelShown);
            Assert.True(panel is { Value: true, IsClear: true }, $"The panel should be gone in {collected}: {panel}");
            PictureCompare.AssertLabelReads(picture, "coins", "$10", "$0", collected);
        }
    }

    [Fact]
    public void A_rewarded_ad_watched_to_the_end_starts_the_income_boost_with_its_badge_and_a_falling_countdown()
    {
        using var dir = new TempFolder();
        using var app = LumenApp.Start(dir.Path, "--ads", "simulated");
        var ad = new SimulatedAdOptions(); // the lengths the game's simulated ads have

        // The rewarded ad loads for a moment after the start; until then a press is refused with a log line.
        var shots = new List<(string Path, Reading<int> Ad)>();
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (true)
        {
            // Counted before the click, so that only a refusal of this press ends the wait below,
            // not one left by an earlier press.
            int refusals = Count(app.ReadLog(), AdNotReady);
            app.ClickObject("X2button");
            var (path, reading) = ShotOfAd(app, ad);
            if (reading.Value != NoAd)
            {
                shots.Add((path, reading));
                break;
            }
            Assert.True(LumenApp.WaitUntil(() => Count(app.ReadLog(), AdNotReady) > refusals, LumenApp.DefaultWait),
                $"A press on the boost button neither showed an ad ({reading}) nor was refused.\n{app.Stderr}");
            Assert.True(DateTime.UtcNow < deadline, $"No rewarded ad was ready within 30 s.\n{app.Stderr}");
            Thread.Sleep(200);
        }
        // A first reading of 0 would mean Close was already offered, leaving no countdown to
        // follow.
        Assert.True(shots[0].Ad is { IsClear: true, Value: >= 1 }, $"The ad has just started in {shots[0].Path}: {shots[0].Ad}");
        KeptShots.Keep(shots[0].Path, "ad-1-started");

        // The countdown runs down to the Close button.
        deadline = DateTime.UtcNow + TimeSpan.FromSeconds(ad.RewardedAdSeconds + 30);
        while (shots[^1].Ad.Value != CloseOffered)
        {
            Assert.True(DateTime.UtcNow < deadline, $"The ad never offered Close: {string.Join("; ", shots.Select(s => s.Ad))}");
            shots.Add(ShotOfAd(app, ad));
            var (path, now) = shots[^1];
            Assert.True(now.IsClear && now.Value != NoAd, $"The ad in {path}: {now}");
            // Equal values are fine, as two shots can fall within the same second. The shot that
            // ended the loop above guarantees a previous one here.
            Assert.True(now.Value <= shots[^2].Ad.Value, $"The countdown went up: {string.Join("; ", shots.Select(s => s.Ad))}");
            if (now.Value != CloseOffered) KeptShots.Keep(path, $"ad-2-countdown-{now.Value}s");
        }

        KeptShots.Keep(shots[^1].Path, "ad-3-close-offered");
        var close = SimulatedAdService.CloseButtonRect;
        app.Click(close.CenterX, close.CenterY);

        // The reward arrives with the next frame: the badge "X2" and the countdown from 02:00.
        Action<ReferenceScreen> boosted = s =>
        {
            s.Game.Hb.startX2();
            s.Game.Frames(1);
        };
        // Kept outside the lambda: the failure message needs the last attempt, and the shot that
        // showed the badge also gives the first countdown reading.
        string? badgeShot = null;
        Reading<bool>? badge = null;
        Assert.True(LumenApp.WaitUntil(() =>
        {
            badgeShot = app.Screenshot();
            using var picture = SKBitmap.Decode(badgeShot);
            badge = Shows(picture, Area("X2image"), boosted, _ => { });
            return badge is { Value: true, IsClear: true };
        }, LumenApp.DefaultWait), $"No X2 badge after the ad: {badge} in {badgeShot}");

        var countdowns = new List<(string Path, Reading<string> Text)> { (badgeShot!, ReadCountdown(badgeShot!, boosted)) };
        var first = countdowns[0].Text;
        KeptShots.Keep(badgeShot!, "ad-4-boost-started");
        // The boost starts at 120 s; the 10 s of leeway cover the polling and the screenshots.
        Assert.True(first.IsClear && Seconds(first.Value) >= 110, $"The countdown just after the ad in {badgeShot}: {first}");

        // A couple of seconds later it reads less, and the badge is still there.
        Assert.True(LumenApp.WaitUntil(() =>
        {
            string shot = app.Screenshot();
            countdowns.Add((shot, ReadCountdown(shot, boosted)));
            var now = countdowns[^1].Text;
            // An assertion inside the polled condition fails the test at once, where returning
            // false would only try again.
            Assert.True(now.IsClear, $"The countdown in {shot}: {now}");
            Assert.True(Seconds(now.Value) <= Seconds(countdowns[^2].Text.Value), $"The countdown went up: {string.Join("; ", countdowns.Select(c => c.Text))}");
            // With 01:58 read first, the wait ends at 01:56 or lower.
            return Seconds(now.Value) <= Seconds(first.Value) - 2;
        }, TimeSpan.FromSeconds(20)), $"The countdown did not fall: {string.Join("; ", countdowns.Select(c => c.Text))}");
        string last = countdowns[^1].Path;
        KeptShots.Keep(last, "ad-5-boost-counting");
        using (var picture = SKBitmap.Decode(last))
        {
            var stillBadge = Shows(picture, Area("X2image"), boosted, _ => { });
            Assert.True(stillBadge is { Value: true, IsClear: true }, $"The badge in {last}: {stillBadge}");
        }
        Assert.Equal(0, app.Terminate());
    }

    // ---- the ad overlay, read off a screenshot ----

    /// <summary>No ad on screen; otherwise the seconds the countdown shows, or <see cref="CloseOffered"/>.</summary>
    const int NoAd = -1;
    /// <summary>
    /// Lower than any second of the countdown, so the step to Close still counts as falling.
    /// </summary>
    const int CloseOffered = 0;

    static (string Path, Reading<int> Ad) ShotOfAd(LumenApp app, SimulatedAdOptions ad)
    {
        string path = app.Screenshot();
        using var picture = SKBitmap.Decode(path);
        int longest = (int)Math.Ceiling(ad.RewardedAdSeconds);
        // For an ad of 5 s the candidates are -1, 5, 4, 3, 2, 1, 0.
        var states = new[] { NoAd }.Concat(Enumerable.Range(0, longest + 1).Reverse());
        // For a candidate of 3 the reference ad is given 2.5 s, which it shows as 3; half a second
        // lies between it and either neighbour.
        var reading = Read(picture, WholeCanvas, states, (s, shown) =>
        {
            if (shown == NoAd) s.Ad.IsActive = false;
            // Halfway through the second the countdown shows (it shows whole seconds rounded up).
            else s.Ad.ShowRewarded(shown == CloseOffered ? 0 : shown - 0.5, ad.RewardedAdSeconds, ad.SkipAfterSeconds);
        });
        return (path, reading);
    }

    // ---- the boost's countdown label ----

    static Reading<string> ReadCountdown(string path, Action<ReferenceScreen> boosted)
    {
        // The candidates run from 02:00 down to 01:30. That is enough: the first reading is at
        // least 110 s and the wait for a fall lasts 20 s, which ends at about 90.
        using var picture = SKBitmap.Decode(path);
        var texts = Enumerable.Range(90, 31).Reverse().Select(MinutesSeconds);
        return ReadLabel(picture, "timeTextX2", texts, boosted);
    }

    static string MinutesSeconds(int seconds) => string.Create(CultureInfo.InvariantCulture, $"{seconds / 60:00}:{seconds % 60:00}");

    /// <summary>
    /// Relies on the fixed two-digit form MinutesSeconds gives: "01:58" is 1 * 60 + 58 = 118.
    /// </summary>
    static int Seconds(string mmss) => int.Parse(mmss[..2], CultureInfo.InvariantCulture) * 60 + int.Parse(mmss[3..], CultureInfo.InvariantCulture);

    static int Count(string text, string line)
    {
        int n = 0;
        // Each search resumes behind the last match; after a match at the very end it starts at
        // the text's length, which IndexOf accepts and answers with -1.
        for (int i = text.IndexOf(line, StringComparison.Ordinal); i >= 0; i = text.IndexOf(line, i + line.Length, StringComparison.Ordinal)) n++;
        return n;
    }
}

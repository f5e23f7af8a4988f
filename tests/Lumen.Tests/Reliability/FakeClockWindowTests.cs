using System.Globalization;
using System.Text.Json;
using Lumen.Tests.Desktop;
using Lumen.Tests.Desktop.Support;

namespace Lumen.Tests.Reliability;

/// <summary>
/// The real <c>lumen</c> on a system clock set back, through libfaketime: a run a day in the past between two runs
/// at the right time leaves the last-seen time where the right clock put it, so the next run pays only the seconds
/// really away, not the day the clock was wrong by.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FakeClockWindowTests
{
    const string Library = "/usr/lib/x86_64-linux-gnu/faketime/libfaketime.so.1";

    static DateTime LastSeen(LumenApp app)
    {
        var prefs = app.ReadPrefs();
        string culture = prefs.TryGetValue("LAST_LOGIN_CULTURE", out var c) ? c.GetString()! : "";
        return DateTime.ParseExact(prefs["LAST_LOGIN"].GetString()!, "G", CultureInfo.GetCultureInfo(culture));
    }

    [Fact]
    public void A_run_on_a_clock_a_day_behind_pays_no_day_at_the_next_run_on_the_right_clock()
    {
        if (!File.Exists(Library))
        {
            if (WindowEnvironment.Required) Assert.Fail($"libfaketime is not installed ({Library}; apt-get install faketime).");
            Assert.Skip($"libfaketime is not installed ({Library}).");
        }
        using var dir = new TempFolder();
        DateTime first;
        using (var app = LumenApp.Start(dir.Path))
        {
            app.Tap(15);
            Assert.True(app.WaitForEvent("Level20"), app.Stderr);
            Assert.Equal(0, app.Terminate());
            first = LastSeen(app);
        }
        var dayBehind = new Dictionary<string, string?>
        {
            ["LD_PRELOAD"] = Library,
            ["FAKETIME"] = "-1d",
            // The runtime's timers keep the real monotonic clock; only the wall clock is wrong.
            ["DONT_FAKE_MONOTONIC"] = "1",
        };
        using (var app = LumenApp.Start(dir.Path, dayBehind))
        {
            app.LoseFocus();
            app.Refocus();
            Assert.Equal(0, app.Terminate());
            // The clock was a day behind indeed: the log's lines of this run say yesterday.
            string yesterday = DateTime.Now.AddDays(-1).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            Assert.Contains(yesterday + "T", File.ReadAllText(app.LogPath));
            Assert.True(LastSeen(app) >= first, $"the last-seen time moved back from {first:O} to {LastSeen(app):O}");
        }
        using (var app = LumenApp.Start(dir.Path))
        {
            Thread.Sleep(1000);
            Assert.Equal(0, app.Terminate());
            var prefs = app.ReadPrefs();
            // A day away at the first-game rate would be 1440; a few seconds pay nothing.
            float waiting = prefs.TryGetValue("OFFLINE_PENDING", out var w) && w.ValueKind == JsonValueKind.Number ? w.GetSingle() : 0f;
            Assert.True(waiting < 60, $"the run after the wrong clock was paid {waiting} for a few seconds away");
            Assert.Equal(2, app.PrefInt("lvl"));
        }
    }
}
